namespace Zaz.EndToEnd;
