namespace Zaz.Engine.Desktop;
