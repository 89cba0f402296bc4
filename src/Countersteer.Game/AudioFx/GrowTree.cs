using System.Collections;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.AudioFx;

/// <summary>A particle tree that grows for 2 to 4 seconds and then freezes in its grown shape.</summary>
public sealed class GrowTree : Component
{
    public ParticleEmitter? Tree;
    public float randomTime;

    protected override void OnStart()
    {
        Tree = GetComponent<ParticleEmitter>();
        randomTime = World.Random.Range(2f, 4f);
        StartRoutine(Grow());
    }

    private IEnumerator Grow()
    {
        Tree?.Play();
        yield return Wait.Seconds(randomTime);
        Tree?.Pause();
    }
}
