using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Game.AudioFx;

/// <summary>Keeps a prop's shadow on the ground under the prop.</summary>
public sealed class PropShadow : Component
{
    public SceneObject? master;

    protected override void OnFrame()
    {
        if (master == null) return;
        var p = master.Transform.Position;
        Transform.Position = new Vector3(p.X, 0.1f, p.Z);
    }
}
