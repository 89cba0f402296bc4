using Countersteer.Content.Interface;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Tests;

/// <summary>Every screen laid out at the window sizes players have: its panels inside the window, and none lying
/// partly over another (a panel inside another is a panel's content).</summary>
public sealed class LayoutTests
{
    public static TheoryData<int, int> Sizes() => new() { { 1024, 768 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screens_panels_lie_inside_the_window_and_apart(int width, int height)
    {
        using var folder = GameFolder.WithProfile();
        using var game = new ShellGame(folder);
        game.World.Input.ScreenWidth = width;
        game.World.Input.ScreenHeight = height;
        game.RunUntil(6);
        var canvas = game.World.Find("Canvas")!.GetComponent<Canvas>()!;
        var size = canvas.Size;
        var faults = new List<string>();
        var checkedPanels = 0;
        foreach (var menu in Enum.GetValues<Menu>().Where(MenuManager.IsMenu))
        {
            var screen = MenuManager.Panel(menu)!.GetComponent<UiRect>()!;
            var was = screen.AnchoredPosition;
            screen.AnchoredPosition = MenuManager.inVector;
            var panels = screen.SceneObject.GetComponentsInChildren<UiRect>()
                .Where(r => r.SceneObject.Tag == Widgets.PanelTag && r.SceneObject.ActiveInHierarchy && !Beside(r))
                .Select(r => (r.SceneObject.Name, Rect: r.CanvasRect))
                // A drawer slid wholly off the canvas (a garage category closed) is not shown; one cut off in part is.
                .Where(p => Overlap(p.Rect, new RectF(0, 0, size.X, size.Y)) > 0).ToList();
            checkedPanels += panels.Count;
            foreach (var (name, r) in panels)
                if (r.X < -0.5f || r.Y < -0.5f || r.XMax > size.X + 0.5f || r.YMax > size.Y + 0.5f)
                    faults.Add($"{menu}/{name} {r} lies outside the {size.X:F0}x{size.Y:F0} canvas");
            for (int i = 0; i < panels.Count; i++)
                for (int j = i + 1; j < panels.Count; j++)
                {
                    var (a, b) = (panels[i].Rect, panels[j].Rect);
                    if (Overlap(a, b) > 0.5f && !Contains(a, b) && !Contains(b, a))
                        faults.Add($"{menu}: {panels[i].Name} {a} and {panels[j].Name} {b} lie partly over each other");
                }
            screen.AnchoredPosition = was;
        }
        Assert.True(checkedPanels > 20, $"only {checkedPanels} panels found");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // A panel kept aside on purpose (a layout not in use, an item of a list scrolled out of its view) is not laid out.
    private static bool Beside(UiRect r)
    {
        for (var t = r.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<UiRect>() is { } u && MathF.Abs(u.AnchoredPosition.X) >= 4000) return true;
        return false;
    }

    private static float Overlap(RectF a, RectF b) =>
        MathF.Max(0, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)) * MathF.Max(0, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));

    private static bool Contains(RectF outer, RectF inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}

public sealed class TrackMusicTests
{
    [Theory]
    [InlineData(0, "music.race", Countersteer.Content.Procedural.MusicMood.Harbour)]
    [InlineData(9, "music.race.canyon", Countersteer.Content.Procedural.MusicMood.Canyon)]
    [InlineData(37, "music.race.pass", Countersteer.Content.Procedural.MusicMood.Pass)]
    public void A_race_plays_the_piece_of_its_tracks_mood(int race, string piece, Countersteer.Content.Procedural.MusicMood mood)
    {
        using var folder = GameFolder.WithProfile();
        using var game = new ShellGame(folder, new LaunchOptions { Race = race });
        game.RunUntil(9);
        var track = game.World.Roots.Select(r => r.FindChild("MusicManager/Tracks/Track0Race")).First(o => o != null)!;
        var source = track.GetComponent<Countersteer.Platform.Media.AudioSource>()!;
        Assert.Equal(piece, source.Clip!.Name);
        Assert.True(source.IsPlaying);
        // Made when the track loaded, it is the same piece as one made on its own; and it is the only one kept.
        Assert.True(source.Clip.Pcm.AsSpan().SequenceEqual(Countersteer.Content.Procedural.Sounds.RacePiece(mood).Pcm));
        Assert.Equal(new[] { piece }, game.World.Sounds.Keys.Where(k => k.StartsWith("music.race", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_menu_music_is_let_go_in_a_race_and_made_again_when_it_is_wanted()
    {
        using var folder = GameFolder.WithProfile();
        using var game = new ShellGame(folder, new LaunchOptions { Race = 9 });
        game.RunUntil(9);
        var menu = game.World.Roots.Select(r => r.FindChild("MusicManager/Tracks/Track1Menu")).First(o => o != null)!
            .GetComponent<Countersteer.Platform.Media.AudioSource>()!;
        Assert.Null(menu.Clip);
        Assert.DoesNotContain("music.menu", game.World.Sounds.Keys);

        // As at the race's end: the menu music fades in over the race's, its piece made meanwhile.
        Countersteer.Game.AudioFx.MusicManager.Instance!.CrossFadeMusic(0, 1, 3f);
        Assert.True(SpinWait.SpinUntil(() => { game.World.Frame(ShellGame.Frame); return menu.Clip != null; }, TimeSpan.FromMinutes(1)));
        Assert.True(menu.IsPlaying && !menu.Mute);
        Assert.True(menu.Clip!.Pcm.AsSpan().SequenceEqual(Countersteer.Content.Procedural.Sounds.MenuPiece().Pcm));
        Assert.Same(menu.Clip, game.World.Sounds["music.menu"]);
    }
}
