/*
 * Severity tag RecordingLog stores with each line and filters on.
 */
namespace Zaz.Engine;

public enum LogLevel { Detail, Info, Warn, Error }
