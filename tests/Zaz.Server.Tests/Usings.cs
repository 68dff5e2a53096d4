namespace Zaz.Server.Tests;
