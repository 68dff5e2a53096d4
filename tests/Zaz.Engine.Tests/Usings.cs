namespace Zaz.Engine.Tests;
