using System.Globalization;
using System.Numerics;
using Countersteer.Game.Rival;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Race;

/// <summary>
/// The HUD's place against the rival and the gap to it, in a race whose mode shows them: each car's progress along
/// the configuration's driven line, the one further on in front; the gap in metres when close, in seconds otherwise.
/// </summary>
public sealed class RaceStanding : Component
{
    /// <summary>Below this many metres the gap is given in metres.</summary>
    public const float CloseMetres = 50f;

    /// <summary>The slowest speed a gap in seconds is worked out at (the first moments of a race).</summary>
    public const float SlowestSpeed = 5f;

    /// <summary>How many route points either way of the last one a car's progress is looked for in.</summary>
    public const int SearchWindow = 24;

    public TextLabel? placeText;
    public TextLabel? gapText;

    private RouteLine? _route;
    private int _routeConfig = -1;
    private int _playerHint, _rivalHint;
    private Transform? _rival;
    private RivalCar? _rivalCar;

    /// <summary>
    /// The place (1 or 2) and the gap as the HUD says it, from the two cars' progress (metres along the line) and the
    /// race clock: in metres when close, else in seconds at the leader's average speed so far, which is how long ago
    /// the leader was where the other car is now (a car standing still does not make it an hour).
    /// </summary>
    public static (int Place, string Gap) Standing(float playerProgress, float rivalProgress, float raceTime)
    {
        bool ahead = playerProgress >= rivalProgress;
        float metres = MathF.Abs(playerProgress - rivalProgress);
        string sign = ahead ? "+" : "-";
        var c = CultureInfo.InvariantCulture;
        if (metres < CloseMetres) return (ahead ? 1 : 2, sign + MathF.Round(metres).ToString("0", c) + " m");
        float leader = MathF.Max(playerProgress, rivalProgress);
        float speed = MathF.Max(raceTime > 0 ? leader / raceTime : 0f, SlowestSpeed);
        return (ahead ? 1 : 2, sign + (metres / speed).ToString("0.0", c) + " s");
    }

    /// <summary>
    /// How far along the line a position is, in metres, looked for near the point of the last look (<paramref name="hint"/>,
    /// updated), so a line that comes back past its own start is not mistaken for its end.
    /// </summary>
    public static float Progress(RouteLine route, Vector3 position, ref int hint)
    {
        var p = route.points;
        if (p.Length == 0) return 0f;
        int from = Math.Max(0, hint - SearchWindow), to = Math.Min(p.Length - 1, hint + SearchWindow);
        int best = from;
        float bestD = float.MaxValue;
        for (int i = from; i <= to; i++)
        {
            float d = Vector3.DistanceSquared(p[i], position);
            if (d < bestD) (bestD, best) = (d, i);
        }
        hint = best;
        // The part of the way to the next point, by the projection on that stretch.
        float along = 0f;
        if (best + 1 < p.Length)
        {
            var seg = p[best + 1] - p[best];
            float len2 = seg.LengthSquared();
            if (len2 > 0) along = Math.Clamp(Vector3.Dot(position - p[best], seg) / len2, 0f, 1f);
        }
        return (best + along) * route.spacing;
    }

    protected override void OnFrame()
    {
        if (!RaceManager.raceIsOn && !RaceManager.startMode) return;
        if (_routeConfig != RaceManager.currentConfig || _route == null || _route.SceneObject.IsDestroyed)
        {
            _routeConfig = RaceManager.currentConfig;
            _route = World.Find("CONFIGS/Config_" + RaceManager.currentConfig + "/Route")?.GetComponent<RouteLine>();
            _playerHint = _rivalHint = 0;
        }
        if (_rivalCar == null || _rivalCar.SceneObject.IsDestroyed)
        {
            _rivalCar = World.FindComponent<RivalCar>();
            _rival = _rivalCar?.Transform;
            _rivalHint = 0;
        }
        var player = CameraHolder.playerCarTransform;
        if (_route == null || _rival == null || player == null || player.IsDestroyed) return;
        float mine = Progress(_route, player.Transform.Position, ref _playerHint);
        // Past its finish the rival is over the line, whatever its line does after.
        float theirs = RaceManager.rivalReachedFinish ? MathF.Max(_route.finishIndex * _route.spacing, Progress(_route, _rival.Position, ref _rivalHint))
            : Progress(_route, _rival.Position, ref _rivalHint);
        var (place, gap) = Standing(mine, theirs, RaceManager.raceTime);
        if (placeText != null) placeText.Text = place == 1 ? "1ST" : "2ND";
        if (gapText != null) gapText.Text = gap;
    }
}
