namespace Zaz.Protocol;
