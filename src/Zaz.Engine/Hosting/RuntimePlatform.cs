/*
 * Lists three platforms; a default value of this type is Desktop.
 */
namespace Zaz.Engine;

public enum RuntimePlatform { Desktop, Android, IPhone }
