using System.Collections;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Shell;

/// <summary>Creates the objects that live for the whole run, once, then removes itself.</summary>
public sealed class InitManager : Component
{
    public Template? DontDestroyObjects;

    protected override void OnCreate() => StartRoutine(Init());

    private IEnumerator Init()
    {
        if (DontDestroyObjects != null) World.Instantiate(DontDestroyObjects);
        yield return null;
        SceneObject.Destroy();
    }
}
