using Zaz.Engine;

namespace Zaz.Client;

#pragma warning disable CS8981 // the waiting window's marker keeps its window's name
/// <summary>Marks the waiting window "ing"; it has no behaviour of its own.</summary>
public sealed class ing : Behaviour { }
#pragma warning restore CS8981
