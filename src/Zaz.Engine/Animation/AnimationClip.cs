namespace Zaz.Engine;

/// <summary>What a track of an animation changes on its element.</summary>
public enum AnimatedProperty
{
    AnchoredX, AnchoredY, ScaleX, ScaleY, Scale, Rotation,
    /// <summary>The alpha of the element's graphics (or of its canvas group, when it has one).</summary>
    Alpha,
    /// <summary>Shown when the value is at least 0.5.</summary>
    Active,
}

public readonly record struct Keyframe(float Time, float Value);

/// <summary>
/// A named animation: tracks of keyframes (linear between keys, held before the first and after the last), each on
/// an element found by a path below the player's element ("" for the element itself), calls of a delegate with the
/// time, and events calling a handler by name on the player's element.
/// </summary>
public sealed class AnimationClip
{
    internal sealed record Track(string Path, AnimatedProperty Property, Keyframe[] Keys);
    internal sealed record Event(float Time, string Handler, object? Argument);

    readonly List<Track> tracks = new();
    readonly List<Action<Element, float>> drivers = new();
    readonly List<Event> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length >= 0) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, $"animation '{name}' needs a finite length");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }

    // Lists, not interfaces: the player walks them every frame.
    internal List<Track> Tracks => tracks;
    internal List<Action<Element, float>> Drivers => drivers;
    internal List<Event> Events => events;

    public AnimationClip AddTrack(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException($"animation '{Name}': a track needs keys", nameof(keys));
        tracks.Add(new Track(path, property, keys.OrderBy(k => k.Time).ToArray()));
        return this;
    }

    /// <summary>Calls <paramref name="apply"/> every frame with the player's element and the time into the animation.</summary>
    public AnimationClip AddDriver(Action<Element, float> apply)
    {
        drivers.Add(apply);
        return this;
    }

    /// <summary>At <paramref name="time"/>, calls <paramref name="handler"/> by name on the player's element.</summary>
    public AnimationClip AddEvent(float time, string handler, object? argument = null)
    {
        events.Add(new Event(time, handler, argument));
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    internal static float Sample(Keyframe[] keys, float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * (time - a.Time) / span;
        }
        return keys[^1].Value;
    }
}
