namespace Quorble.Platform;

/// <summary>Wall clock; tests replace it with a fixed one.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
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
