namespace Countersteer.Content;

/// <summary>What the command line asks of the game itself (the program handles the rest).</summary>
public sealed record LaunchOptions
{
    /// <summary>Start straight in this scene instead of the start scene.</summary>
    public int? Scene { get; init; }

    /// <summary>Start this catalogue level past the menus.</summary>
    public int? Race { get; init; }

    /// <summary>Our own driver drives the player car along the route.</summary>
    public bool Autopilot { get; init; }

    /// <summary>Our driver's top speed as a share of its own (0.1 to 1): a slow run for tests and tuning.</summary>
    public float AutopilotPace { get; init; } = 1f;

    /// <summary>The development shortcuts: money from the top bar's "+" and the unlock key.</summary>
    public bool Dev { get; init; }

    /// <summary>Record the rival's line of the level's configuration into the track files of this folder.</summary>
    public string? RecordLine { get; init; }
}
