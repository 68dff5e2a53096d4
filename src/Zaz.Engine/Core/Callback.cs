/*
 * Selects which virtual lifecycle method Behaviour.Run calls under its exception guard.
 */
namespace Zaz.Engine;

internal enum Callback
{
    Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy, OnApplicationPause, OnApplicationQuit,
}
