namespace Countersteer.Game.Extras;

/// <summary>Free practice: true while a practice drive is on (no ghost is recorded then).</summary>
public static class PracticeSession
{
    public static bool Active;
}
