using System.Diagnostics;
using System.Globalization;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Procedural;

/// <summary>
/// Every picture and sound the game draws and synthesises, made once at start-up and found by name or by the typed
/// members below. Names: "car.{shape}", "car.{shape}.body", "rim.{design}", "tyre", "cup.{grade}", "icon.{kind}",
/// "icon.coin.gold", "icon.star.teal", "chapter.{n}", "level.{n}", "level.{mode}", "banner.{mode}", "ground.*",
/// "sky", "gradient.vertical", "panel.rounded", "shadow.round", "shadow.car.sheet", "smoke.puff", "avatar.{n}",
/// "store.{art}", "store.bg.{kind}", "map.region"; clips "engine.{idle|revup|revdown|limiter|gear{1-3}.{up|down}}" (four-cylinder), "engine6.*" (six-cylinder), "tyres.squeal", "ui.{1-8}"; the music
/// ("music.menu", "music.race", "music.race.{mood}") is made apart, a piece when it is wanted (<see cref="RacePiece"/>).
/// </summary>
public sealed class ProceduralAssets
{
    /// <summary>Chapter badges and numbered level badges made up front; higher numbers are drawn when first asked for.</summary>
    public const int PrebuiltChapters = 13;
    public const int PrebuiltLevels = 12;

    // Held in a read-only field, so it outlives world resets: the assets are the same for every world of a run.
    private static readonly Lazy<ProceduralAssets> SharedInstance = new(() => Create(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly object _gate = new();
    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    private ProceduralAssets()
    {
    }

    /// <summary>The assets of this run, made on first use.</summary>
    public static ProceduralAssets Shared => SharedInstance.Value;

    /// <summary>How long <see cref="Create"/> took.</summary>
    public TimeSpan CreationTime { get; private set; }

    public IReadOnlyDictionary<string, Picture> Pictures => _pictures;
    public IReadOnlyDictionary<string, AudioClip> Clips => _clips;

    /// <summary>The body paint each shape is shown in when no other is asked for.</summary>
    public static Color DefaultPaint(CarShape shape) => Palette.CarPaints[(int)shape % Palette.CarPaints.Count].Color;

    /// <summary>
    /// Draws and synthesises everything now. Deterministic: every call gives equal pixels and samples. The pieces are
    /// independent, so they are made side by side on the available cores (the result does not depend on the order).
    /// </summary>
    public static ProceduralAssets Create(bool parallel = true)
    {
        var clock = Stopwatch.StartNew();
        var jobs = Jobs();
        var made = new object[jobs.Count];
        if (parallel) Parallel.For(0, jobs.Count, i => made[i] = jobs[i]());
        else for (int i = 0; i < jobs.Count; i++) made[i] = jobs[i]();
        Scratch.Release();

        var a = new ProceduralAssets();
        foreach (var m in made)
        {
            if (m is Picture p) a._pictures.Add(p.Name, p);
            else if (m is AudioClip c) a._clips.Add(c.Name, c);
            else if (m is Picture[] ps) foreach (var q in ps) a._pictures.Add(q.Name, q);
        }
        a.CreationTime = clock.Elapsed;
        return a;
    }

    // Everything made at start-up, the longest first so the cores share the work evenly.
    private static List<Func<object>> Jobs()
    {
        // The music is not among them: each piece is made when it is wanted (see RacePiece and MenuPiece).
        var jobs = new List<Func<object>>();
        foreach (var kind in Enum.GetValues<EngineKind>())
        {
            jobs.Add(() => Sounds.EngineRevUp(kind));
            jobs.Add(() => Sounds.EngineRevDown(kind));
            jobs.Add(() => Sounds.EngineIdle(kind));
            jobs.Add(() => Sounds.EngineLimiter(kind));
            // The per-gear loops of the cars whose mixer pitches the engine by the revs.
            for (int gear = 1; gear <= 3; gear++)
            {
                int g = gear;
                jobs.Add(() => Sounds.EngineGear(g, true, kind));
                jobs.Add(() => Sounds.EngineGear(g, false, kind));
            }
        }
        jobs.Add(Sounds.TyreSqueal);
        foreach (var s in Enum.GetValues<UiSound>()) jobs.Add(() => Sounds.Interface(s));
        jobs.Add(Sounds.HoverTick);

        foreach (var shape in Enum.GetValues<CarShape>())
            jobs.Add(() =>
            {
                var body = Art.CarBody(shape, DefaultPaint(shape));
                return new[] { body, Art.Car(shape, body) };
            });
        foreach (var design in Enum.GetValues<RimDesign>()) jobs.Add(() => Art.Rim(design));
        for (int i = 1; i <= PrebuiltChapters; i++)
        {
            int chapter = i;
            jobs.Add(() => Art.ChapterBadge(chapter));
        }
        jobs.Add(Art.CarShadowSheet);
        jobs.Add(Art.RegionMap);
        jobs.Add(() => Enum.GetValues<IconKind>().Select(Art.Icon).Append(Art.GoldCoin()).Append(Art.XpStar()).ToArray());
        jobs.Add(() => Enum.GetValues<CupGrade>().Select(Art.Cup).Append(Art.Tyre()).ToArray());
        jobs.Add(() => Enumerable.Range(1, PrebuiltLevels).Select(Art.LevelBadge).ToArray());
        jobs.Add(() => Enum.GetValues<ModeSymbol>().SelectMany(m => new[] { Art.LevelBadge(m), Art.ModeBanner(m) }).ToArray());
        jobs.Add(() => new[] { Art.Asphalt(), Art.Sand(), Art.Grass(), Art.Kerb(), Art.TyreWall() });
        jobs.Add(() => new[] { Art.Sky(), Art.VerticalGradient(), Art.Panel(), Art.SoftShadow(), Art.SmokePuff() });
        jobs.Add(() => Enumerable.Range(0, Art.AvatarCount / 2).Select(Art.Avatar).ToArray());
        jobs.Add(() => Enumerable.Range(Art.AvatarCount / 2, Art.AvatarCount / 2).Select(Art.Avatar).ToArray());
        jobs.Add(() => Enum.GetValues<StoreArt>().Select(Art.StorePicture).Concat(Enum.GetValues<StoreBackground>().Select(Art.StoreCard)).ToArray());
        return jobs;
    }

    public Picture Picture(string name) =>
        _pictures.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"No generated picture is named '{name}'.");

    public AudioClip Clip(string name) =>
        _clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"No generated sound is named '{name}'.");

    // ------------------------------------------------------------------ sounds

    public AudioClip EngineIdle => Clip("engine.idle");
    public AudioClip EngineRevUp => Clip("engine.revup");
    public AudioClip EngineRevDown => Clip("engine.revdown");
    public AudioClip EngineLimiter => Clip("engine.limiter");

    /// <summary>The six-cylinder set, for a car that should sound different (the rival's, say).</summary>
    public AudioClip Engine6Idle => Clip("engine6.idle");
    public AudioClip Engine6RevUp => Clip("engine6.revup");
    public AudioClip Engine6RevDown => Clip("engine6.revdown");
    public AudioClip Engine6Limiter => Clip("engine6.limiter");

    public AudioClip TyreSqueal => Clip("tyres.squeal");

    /// <summary>The eight interface sounds in number order: entry 0 is sound 1.</summary>
    public IReadOnlyList<AudioClip> InterfaceSounds => Enumerable.Range(1, 8).Select(n => Clip($"ui.{n}")).ToArray();

    /// <summary>Interface sound 1 to 8 (see <see cref="UiSound"/>); null for any other number.</summary>
    public AudioClip? InterfaceSound(int number) => number is >= 1 and <= 8 ? Clip($"ui.{number}") : null;

    public AudioClip InterfaceSound(UiSound sound) => Clip($"ui.{(int)sound}");

    private static readonly Dictionary<string, WeakReference<AudioClip>> Pieces = new(StringComparer.Ordinal);

    /// <summary>A mood's race piece, made when asked for and shared while anything still holds it: a run keeps only
    /// the piece it plays (each is 11 MiB), and making one takes a tenth of a second.</summary>
    public static AudioClip RacePiece(MusicMood mood) => Piece(Sounds.RaceMusicName(mood), () => Sounds.RacePiece(mood));

    /// <summary>The menu music, made when asked for and shared while anything still holds it.</summary>
    public static AudioClip MenuPiece() => Piece(Sounds.MenuMusicName, Sounds.MenuPiece);

    private static AudioClip Piece(string name, Func<AudioClip> make)
    {
        lock (Pieces)
        {
            if (Pieces.TryGetValue(name, out var weak) && weak.TryGetTarget(out var held)) return held;
            var piece = make();
            Pieces[name] = new WeakReference<AudioClip>(piece);
            return piece;
        }
    }

    // ------------------------------------------------------------------ pictures

    /// <summary>A car in a paint (and rims); the default paints are made up front, others drawn once when asked for.</summary>
    public Picture Car(CarShape shape, Color? paint = null, RimDesign rim = RimDesign.FiveSpoke)
    {
        var c = paint ?? DefaultPaint(shape);
        string baseName = $"car.{Lower(shape)}";
        if (c == DefaultPaint(shape) && rim == RimDesign.FiveSpoke) return Picture(baseName);
        return GetOrDraw($"{baseName}.{Hex(c)}.{Lower(rim)}", name => Art.Car(shape, c, rim, name: name));
    }

    /// <summary>A car's body alone (the skin image of a car picture whose tyres and rims are separate images).</summary>
    public Picture CarBody(CarShape shape, Color? paint = null)
    {
        var c = paint ?? DefaultPaint(shape);
        string baseName = $"car.{Lower(shape)}.body";
        if (c == DefaultPaint(shape)) return Picture(baseName);
        return GetOrDraw($"{baseName}.{Hex(c)}", name => Art.CarBody(shape, c, name));
    }

    public static CarLayout CarLayout(CarShape shape) => Art.Layout(shape);

    public Picture Rim(RimDesign design, Color? metal = null) =>
        metal == null || metal == Palette.Silver
            ? Picture($"rim.{Lower(design)}")
            : GetOrDraw($"rim.{Lower(design)}.{Hex(metal.Value)}", name => Art.Rim(design, metal, name));

    public Picture Tyre => Picture("tyre");
    public Picture Cup(CupGrade grade) => Picture($"cup.{Lower(grade)}");
    public Picture Icon(IconKind kind) => Picture($"icon.{Lower(kind)}");
    public Picture GoldCoin => Picture("icon.coin.gold");
    public Picture XpStar => Picture("icon.star.teal");

    /// <summary>A chapter's badge, numbered from 1.</summary>
    public Picture ChapterBadge(int chapter) => GetOrDraw($"chapter.{chapter}", _ => Art.ChapterBadge(chapter));

    /// <summary>The number of the chapter badge a picture name names ("chapter.3" is 3), or null when it names none.</summary>
    public static int? ChapterBadgeNumber(string? name) =>
        name != null && name.StartsWith("chapter.", StringComparison.Ordinal)
        && int.TryParse(name.AsSpan("chapter.".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
        && name == $"chapter.{n}"
            ? n : null;

    /// <summary>A level's numbered badge, numbered from 1.</summary>
    public Picture LevelBadge(int number) => GetOrDraw($"level.{number}", _ => Art.LevelBadge(number));

    public Picture LevelBadge(ModeSymbol mode) => Picture($"level.{Lower(mode)}");
    public Picture ModeBanner(ModeSymbol mode) => Picture($"banner.{Lower(mode)}");

    /// <summary>A leaderboard driver's avatar, 0 to 15 (wrapping).</summary>
    public Picture Avatar(int index) => Picture($"avatar.{Noise.Mod(index, Art.AvatarCount)}");

    public Picture StorePicture(StoreArt art) => Picture($"store.{Lower(art)}");
    public Picture StoreCard(StoreBackground kind) => Picture($"store.bg.{Lower(kind)}");

    public Picture Asphalt => Picture("ground.asphalt");
    public Picture Sand => Picture("ground.sand");
    public Picture Grass => Picture("ground.grass");
    public Picture Kerb => Picture("ground.kerb");
    public Picture TyreWall => Picture("ground.tyrewall");
    public Picture Sky => Picture("sky");
    public Picture VerticalGradient => Picture("gradient.vertical");
    public Picture Panel => Picture("panel.rounded");
    public Picture SoftShadow => Picture("shadow.round");
    public Picture SmokePuff => Picture("smoke.puff");

    /// <summary>The career map of the region (see <see cref="Art.RegionMap"/>).</summary>
    public Picture RegionMap => Picture("map.region");

    /// <summary>The 8 x 8 sheet of car shadows (see <see cref="Art.CarShadowSheet"/>).</summary>
    public Picture CarShadows => Picture("shadow.car.sheet");

    /// <summary>The region of frame i (heading i x 5.625 degrees) on the car shadow sheet.</summary>
    public PictureRegion CarShadowFrame(int frame) => Art.CarShadowFrame(CarShadows, frame);

    // ------------------------------------------------------------------ into a world

    /// <summary>Registers every picture and sound in a world by name, replacing any of the same name.</summary>
    public void InstallInto(Platform.Core.GameWorld world)
    {
        lock (_gate)
        {
            foreach (var (name, p) in _pictures) world.Pictures[name] = p;
            foreach (var (name, c) in _clips) world.Sounds[name] = c;
        }
    }

    private Picture GetOrDraw(string name, Func<string, Picture> draw)
    {
        lock (_gate)
        {
            if (_pictures.TryGetValue(name, out var p)) return p;
            p = draw(name);
            Scratch.Release();
            _pictures.Add(name, p);
            return p;
        }
    }

    private static string Lower<T>(T value) where T : struct, Enum => value.ToString().ToLowerInvariant();

    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture, $"{c.R8:x2}{c.G8:x2}{c.B8:x2}");
}
