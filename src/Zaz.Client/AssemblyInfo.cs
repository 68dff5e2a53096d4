namespace Zaz.Client;
