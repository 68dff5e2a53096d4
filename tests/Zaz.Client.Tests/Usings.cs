namespace Zaz.Client.Tests;
