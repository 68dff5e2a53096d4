namespace Zaz.Engine;

/// <summary>The stage's running timed sequences, resumed once per frame after Update and again at its end.</summary>
internal sealed class CoroutineScheduler(Stage stage)
{
    readonly List<Coroutine> running = new();
    bool inEndOfFrame;

    public int Count => running.Count;

    public void Start(Coroutine coroutine)
    {
        running.Add(coroutine);
        coroutine.Advance(stage, inEndOfFrame);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var c in running)
            if (c.Owner == owner) c.Stop();
    }

    public void StopEverything()
    {
        foreach (var c in running) c.Stop();
        running.Clear();
    }

    public void Run(bool endOfFrame)
    {
        inEndOfFrame = endOfFrame;
        try
        {
            // Sequences started while this runs are appended and have already taken their first step.
            for (int i = 0; i < running.Count; i++)
            {
                var c = running[i];
                if (c.IsDone) continue;
                var element = c.Owner.Element;
                if (c.Owner.Destroyed || element.IsDestroyed || element.Stage != stage || !element.ActiveInHierarchy)
                {
                    c.Stop();
                    continue;
                }
                if (c.IsReady(stage, endOfFrame)) c.Advance(stage, endOfFrame);
            }
        }
        finally
        {
            inEndOfFrame = false;
        }
        running.RemoveAll(static c => c.IsDone);
    }
}
