/*
 * Tells apart the pointer moves, presses and releases that Input queues.
 */
namespace Zaz.Engine;

internal enum PointerAction { Move, Down, Up }
