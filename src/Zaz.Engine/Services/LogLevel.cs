namespace Zaz.Engine;

public enum LogLevel { Info, Warn, Error }
