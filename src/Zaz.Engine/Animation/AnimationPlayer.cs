namespace Zaz.Engine;

/// <summary>
/// Plays named animations on its element, one at a time. A non-looping animation holds its last frame and stops;
/// a looping one runs until another is played or <see cref="Stop"/> is called. Clips are shared with copies of the
/// element; what each copy plays is its own.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    AnimationClip? current;
    float time;
    bool playing;

    /// <summary>Played when the element is first shown, if set.</summary>
    public string? DefaultAnimation { get; set; }

    public float Speed { get; set; } = 1;

    public string? CurrentName => current?.Name;
    public float Time => time;
    public bool IsPlaying => playing;
    public bool IsPlayingNamed(string name) => playing && current?.Name == name;

    public IReadOnlyCollection<string> Names => clips.Keys;

    public AnimationPlayer Add(AnimationClip clip)
    {
        clips[clip.Name] = clip;
        return this;
    }

    public bool Has(string name) => clips.ContainsKey(name);

    /// <summary>Plays the named animation from its start; an unknown name is logged and nothing changes.</summary>
    public bool Play(string name)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            Log.Warn($"{this}: no animation named '{name}'");
            return false;
        }
        current = clip;
        time = 0;
        playing = true;
        Apply(clip, 0);
        FireEvents(clip, float.NegativeInfinity, 0);
        if (clip.Length <= 0 && current == clip) playing = false;
        return true;
    }

    public void Stop() => playing = false;

    protected override void Start()
    {
        if (!playing && !string.IsNullOrEmpty(DefaultAnimation)) Play(DefaultAnimation);
    }

    protected override void Update()
    {
        if (!playing || current == null) return;
        var clip = current;
        float before = time;
        time += Stage!.Time.DeltaTime * Speed;
        if (time + (float)StageTime.Epsilon < clip.Length)
        {
            Apply(clip, time);
            FireEvents(clip, before, time);
            return;
        }
        Apply(clip, clip.Length);
        FireEvents(clip, before, clip.Length);
        if (current != clip) return; // an event started another animation
        if (clip.Loop && clip.Length > 0)
        {
            time %= clip.Length;
            Apply(clip, time);
            FireEvents(clip, float.NegativeInfinity, time);
        }
        else
        {
            time = clip.Length;
            playing = false;
        }
    }

    void Apply(AnimationClip clip, float at)
    {
        foreach (var track in clip.Tracks)
        {
            var target = Element.Find(track.Path);
            if (target != null) SetProperty(target, track.Property, AnimationClip.Sample(track.Keys, at));
        }
        foreach (var driver in clip.Drivers)
        {
            try { driver(Element, at); }
            catch (Exception ex) { Log.Error($"{this}: animation '{clip.Name}' failed: {ex}"); }
        }
    }

    /// <summary>Calls the events timed in (<paramref name="after"/>, <paramref name="upTo"/>].</summary>
    void FireEvents(AnimationClip clip, float after, float upTo)
    {
        foreach (var e in clip.Events)
            if (e.Time > after && e.Time <= upTo) Element.SendMessage(e.Handler, e.Argument);
    }

    static void SetProperty(Element e, AnimatedProperty property, float v)
    {
        switch (property)
        {
            case AnimatedProperty.AnchoredX: e.AnchoredPosition = e.AnchoredPosition with { X = v }; break;
            case AnimatedProperty.AnchoredY: e.AnchoredPosition = e.AnchoredPosition with { Y = v }; break;
            case AnimatedProperty.ScaleX: e.LocalScale = e.LocalScale with { X = v }; break;
            case AnimatedProperty.ScaleY: e.LocalScale = e.LocalScale with { Y = v }; break;
            case AnimatedProperty.Scale: e.LocalScale = new Vector2(v, v); break;
            case AnimatedProperty.Rotation: e.LocalRotation = v; break;
            case AnimatedProperty.Active: e.SetActive(v >= 0.5f); break;
            case AnimatedProperty.Alpha:
                if (e.GetComponent<CanvasGroup>() is { } group) group.Alpha = v;
                else
                    foreach (var c in e.Components)
                        if (c is Graphic g) g.Color = g.Color with { A = Math.Clamp(v, 0, 1) };
                break;
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        clips = new Dictionary<string, AnimationClip>(clips, StringComparer.Ordinal);
    }
}
