global using System.Numerics;
namespace Zaz.Engine.Tests;
