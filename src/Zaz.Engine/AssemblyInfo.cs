namespace Zaz.Engine;
