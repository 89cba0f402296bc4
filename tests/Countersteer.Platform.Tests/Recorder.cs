/*
 * Appends a line to one shared list for each lifecycle call, so a test can compare the order of
 * calls across several components.
 */
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Tests;

/// <summary>Records every lifecycle call it receives, prefixed by its name.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Static, so calls on different objects stay in order. Nothing here clears it, so a test has
    /// to before it records.
    /// </summary>
    public static readonly List<string> Log = new();
    public string Id = "r";

    private void Add(string call) => Log.Add($"{Id}.{call}");
    protected internal override void OnCreate() => Add("create");
    protected internal override void OnEnable() => Add("enable");
    protected internal override void OnStart() => Add("start");
    protected internal override void OnPhysicsTick() => Add("physics");
    protected internal override void OnFrame() => Add("frame");
    protected internal override void OnLateFrame() => Add("late");
    protected internal override void OnDisable() => Add("disable");
    protected internal override void OnDestroy() => Add("destroy");
    protected internal override void OnSceneLoaded(int sceneIndex) => Add($"loaded{sceneIndex}");
}
