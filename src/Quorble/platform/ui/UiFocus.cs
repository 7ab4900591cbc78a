namespace Quorble.Platform;

/// <summary>The button the keyboard's focus ring is on (the screens draw the ring; a text field takes the keys when it is on it).</summary>
public static class UiFocus
{
    private sealed class State
    {
        public Button? target;
    }

    public static Button? target { get => EngineRun.Current.Part<State>().target; set => EngineRun.Current.Part<State>().target = value; }
}
