namespace Zaz.Server.Rooms;

/// <summary>A running vote to dissolve the room. The asker has agreed by asking.</summary>
public sealed class DissolveVote
{
    public DissolveVote(int breaker, DateTimeOffset ends)
    {
        Breaker = breaker;
        Ends = ends;
        Answer(breaker, agree: true);
    }

    public int Breaker { get; }
    public DateTimeOffset Ends { get; }
    public bool[] Chooses { get; } = new bool[Room.SeatCount];
    public bool[] Selects { get; } = new bool[Room.SeatCount];

    /// <summary>Whether every seat has answered yes.</summary>
    public bool AllAgreed => Enumerable.Range(0, Room.SeatCount).All(s => Selects[s] && Chooses[s]);

    public bool Refused => Enumerable.Range(0, Room.SeatCount).Any(s => Selects[s] && !Chooses[s]);

    public void Answer(int seat, bool agree)
    {
        Selects[seat] = true;
        Chooses[seat] = agree;
    }

    /// <summary>Whole seconds left, rounded up, never below zero.</summary>
    public int SecondsLeft(DateTimeOffset now) => Math.Max(0, (int)Math.Ceiling((Ends - now).TotalSeconds));
}
