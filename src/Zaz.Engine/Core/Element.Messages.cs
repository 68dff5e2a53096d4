namespace Zaz.Engine;

public sealed partial class Element
{
    /// <summary>
    /// Calls the instance method named <paramref name="method"/> (public or not, with no parameter or one) on
    /// every component of this element. Returns whether any component had it; a missing handler is no error.
    /// </summary>
    public bool SendMessage(string method, object? arg = null)
    {
        if (IsDestroyed) return false;
        bool found = false;
        // Indexed: a handler may add components.
        for (int i = 0; i < components.Count; i++)
            found |= MessageDispatch.Invoke(components[i], method, arg, stage?.Log ?? ConsoleLog.Shared);
        return found;
    }

    /// <summary>Sends the message to this element and every shown descendant.</summary>
    public bool BroadcastMessage(string method, object? arg = null)
    {
        if (IsDestroyed || !activeSelf) return false;
        bool found = SendMessage(method, arg);
        foreach (var child in children.ToArray()) found |= child.BroadcastMessage(method, arg);
        return found;
    }

    /// <summary>Whether some component of this element has a handler of that name (for checking bindings).</summary>
    public bool HasMessageHandler(string method)
    {
        foreach (var component in components)
            if (MessageDispatch.Has(component.GetType(), method)) return true;
        return false;
    }
}
