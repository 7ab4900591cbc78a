namespace Quorble.Platform;

/// <summary>Wall clock; tests replace it with a fixed one.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }

    /// <summary>A moment kept in UTC as this clock's zone shows it (by today's offset, unless the clock knows better).</summary>
    DateTime ToLocal(DateTime utc)
    {
        // Held within the calendar: a stored time at its very end must not throw.
        long ticks = Math.Clamp(utc.Ticks + (Now - UtcNow).Ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return new DateTime(ticks, DateTimeKind.Local);
    }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
    // The zone's own rules: a game of last summer shows summer time (and the ends of the calendar hold).
    public DateTime ToLocal(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public DateTime utc;
    public TimeSpan localOffset;

    public ManualClock(DateTime utc, TimeSpan localOffset = default)
    {
        this.utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        this.localOffset = localOffset;
    }

    public DateTime UtcNow => utc;
    public DateTime Now => DateTime.SpecifyKind(utc + localOffset, DateTimeKind.Local);
    public void Advance(TimeSpan by) => utc += by;
}
