global using Zaz.Protocol.Server;

namespace Zaz.Protocol.Tests;
