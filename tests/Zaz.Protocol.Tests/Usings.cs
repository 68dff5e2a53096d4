namespace Zaz.Protocol.Tests;
