using Countersteer.Platform.Core;

namespace Countersteer.Game.Shell;

/// <summary>Marks the button that the escape key presses on its screen (back, no, close, continue, pause).</summary>
public sealed class BackControl : Component
{
}
