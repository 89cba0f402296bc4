/*
 * Checks the generated pictures and sounds by measuring them: pixels at chosen points, the steps
 * between samples, and curves at given times. Most checks read the one shared set of assets, while
 * the determinism test creates two sets of its own and compares them. Music is not part of a set's
 * clips, so tests that need a piece ask for it by a separate call. The second class compares each
 * piece with itself shifted by whole bars to find repeats.
 */
using Countersteer.Content.Procedural;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Tests;

/// <summary>The drawn pictures and synthesised sounds: shapes, sheet layout, levels, loops and determinism.</summary>
public sealed class ProceduralAssetsTests
{
    /// <summary>
    /// One shared set serves these tests, which matters where they compare pictures and clips by
    /// reference and not by content.
    /// </summary>
    private static ProceduralAssets Assets => ProceduralAssets.Shared;

    /// <summary>
    /// The sheet is 8 by 8, so a frame is an eighth of it each way: frame 8 opens the second row at
    /// v 0.125. Numbers outside 0 to 63 wrap round, 64 to frame 0 and -1 to frame 63.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0.125f, 0f)]
    [InlineData(7, 0.875f, 0f)]
    [InlineData(8, 0f, 0.125f)]
    [InlineData(63, 0.875f, 0.875f)]
    [InlineData(64, 0f, 0f)]
    [InlineData(-1, 0.875f, 0.875f)]
    public void ShadowFramesRunRowByRowFromTheTopLeft(int frame, float u0, float v0)
    {
        var region = Assets.CarShadowFrame(frame);
        Assert.Same(Assets.CarShadows, region.Picture);
        Assert.Equal(u0, region.U0, 5);
        Assert.Equal(v0, region.V0, 5);
        Assert.Equal(u0 + 0.125f, region.U1, 5);
        Assert.Equal(v0 + 0.125f, region.V1, 5);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(16, false)]
    [InlineData(32, true)]
    [InlineData(48, false)]
    public void ShadowFrameShowsTheCarAlongItsHeading(int frame, bool alongV)
    {
        var sheet = Assets.CarShadows;
        Assert.Equal(8 * Art.ShadowFrameSize, sheet.Width);
        Assert.Equal(sheet.Width, sheet.Height);
        // The remainder by 8 gives the column and the quotient the row: frame 16 starts at column
        // 0, row 2. The point (c, c) within the frame is its centre.
        int size = Art.ShadowFrameSize, ox = frame % 8 * size, oy = frame / 8 * size, c = size / 2;
        // 20 pixels from the centre the car's length still casts shadow, its width no longer does.
        float along = alongV ? sheet.GetPixel(ox + c, oy + c - 20).A : sheet.GetPixel(ox + c + 20, oy + c).A;
        // This probe lies at right angles to the one before it, so a car drawn a quarter turn off
        // fails both limits.
        float across = alongV ? sheet.GetPixel(ox + c + 20, oy + c).A : sheet.GetPixel(ox + c, oy + c - 20).A;
        Assert.True(along > 0.5f, $"along {along}");
        Assert.True(across < 0.05f, $"across {across}");
        Assert.Equal(0f, sheet.GetPixel(ox, oy).A);
    }

    [Fact]
    public void ShadowFrameForHeadingPicksTheNearestOfTheSixtyFour()
    {
        // Each frame covers 360 / 64 = 5.625 degrees. A heading of 5.7 is 1.01 frames and gives 1,
        // -5.7 wraps back to 63, and 359.9 is 63.98 frames, which rounds to 64 and must come out
        // as 0.
        Assert.Equal(0, Art.CarShadowFrameForHeading(0));
        Assert.Equal(16, Art.CarShadowFrameForHeading(90));
        Assert.Equal(1, Art.CarShadowFrameForHeading(5.7f));
        Assert.Equal(63, Art.CarShadowFrameForHeading(-5.7f));
        Assert.Equal(0, Art.CarShadowFrameForHeading(359.9f));
    }

    [Theory]
    [InlineData(CarShape.Hatchback)]
    [InlineData(CarShape.Coupe)]
    [InlineData(CarShape.Sports)]
    [InlineData(CarShape.Muscle)]
    [InlineData(CarShape.Pickup)]
    [InlineData(CarShape.Wagon)]
    public void CarStandsOpaqueOnATransparentBackground(CarShape shape)
    {
        var car = Assets.Car(shape);
        var layout = ProceduralAssets.CarLayout(shape);
        Assert.Equal((Art.CarWidth, Art.CarHeight), (car.Width, car.Height));
        foreach (var (x, y) in new[] { (0, 0), (car.Width - 1, 0), (car.Width / 2, 0), (0, car.Height - 1), (car.Width - 1, car.Height - 1) })
            Assert.Equal(0f, car.GetPixel(x, y).A);
        // The door below the windows, and the wheel hubs.
        int midX = (int)((layout.RearWheelX + layout.FrontWheelX) / 2), doorY = (int)(layout.WheelY - layout.TyreRadius - 8);
        Assert.Equal(1f, car.GetPixel(midX, doorY).A);
        Assert.Equal(1f, car.GetPixel((int)layout.RearWheelX, (int)layout.WheelY).A);
        Assert.Equal(1f, car.GetPixel((int)layout.FrontWheelX, (int)layout.WheelY).A);
        // The paint shows: the door is the shape's own colour, not grey.
        var door = car.GetPixel(midX, doorY);
        var paint = ProceduralAssets.DefaultPaint(shape);
        // The three channel differences are added up and compared with 0.6, which leaves room for
        // shading on the door.
        Assert.True(MathF.Abs(door.R - paint.R) + MathF.Abs(door.G - paint.G) + MathF.Abs(door.B - paint.B) < 0.6f, $"{door} vs {paint}");
    }

    [Fact]
    public void CarsInOtherPaintsAreDrawnOnceAndKept()
    {
        var red = Color.From255(200, 20, 30);
        var first = Assets.Car(CarShape.Coupe, red);
        Assert.Same(first, Assets.Car(CarShape.Coupe, red));
        Assert.NotSame(Assets.Car(CarShape.Coupe), first);
        // The default paint goes by the picture's name as well: asking for the shape without a
        // colour must give that very picture, not a copy.
        Assert.Same(Assets.Car(CarShape.Coupe), Assets.Picture("car.coupe"));
    }

    public static TheoryData<string> LoopNames() =>
        new() { "engine.idle", "engine.limiter", "engine6.idle", "engine6.limiter", "engine.gear1.up", "engine.gear3.down", "engine6.gear2.up",
            "engine6.gear1.down", "tyres.squeal", "music.race", "music.menu" };

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void LoopsRunOnFromTheirLastSampleIntoTheirFirst(string name)
    {
        // The two music pieces are made here by direct calls, as the shared set's clips do not
        // hold them.
        var clip = name switch
        {
            "music.race" => ProceduralAssets.RacePiece(MusicMood.Harbour),
            "music.menu" => ProceduralAssets.MenuPiece(),
            _ => Assets.Clip(name),
        };
        var s = clip.ToFloats();
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // Taken at 99.9% of the sorted steps, not at the largest, so a few rare jumps can't loosen
        // the limit: of 10000 steps, the nine above index 9990 are left out.
        float typicalLargeStep = steps[(int)(steps.Length * 0.999)];
        float wrap = MathF.Abs(s[0] - s[^1]);
        Assert.True(wrap <= typicalLargeStep, $"{name}: the wrap jumps {wrap}, the clip's steps reach {typicalLargeStep}");
        // Not silent either: a loop that is all zeros would pass the above.
        Assert.True(steps[^1] > 0.01f, $"{name} is silent");
    }

    [Fact]
    public void EverySampleLiesWithinFullScale()
    {
        foreach (var clip in Assets.Clips.Values)
        {
            Assert.Equal(Sounds.SampleRate, clip.SampleRate);
            foreach (float v in clip.ToFloats()) Assert.True(v is >= -1f and <= 1f, $"{clip.Name}: {v}");
        }
    }

    [Fact]
    public void EightInterfaceSoundsByNumber()
    {
        Assert.Equal(8, Assets.InterfaceSounds.Count);
        for (int n = 1; n <= 8; n++)
        {
            var clip = Assets.InterfaceSound(n);
            Assert.NotNull(clip);
            // Sounds are numbered from 1 and the list from 0, so sound 8 is the list's entry 7.
            // Numbers on either side of the range give null, not an exception.
            Assert.Same(Assets.InterfaceSounds[n - 1], clip);
            Assert.InRange(clip.Length, 0.05f, 2f);
            // One-shots start and end at silence.
            Assert.True(MathF.Abs(clip[0]) < 0.01f && MathF.Abs(clip[clip.SampleCount - 1]) < 0.01f, clip.Name);
        }
        Assert.Null(Assets.InterfaceSound(0));
        Assert.Null(Assets.InterfaceSound(9));
        // The music is made when it is wanted, not with everything else.
        Assert.DoesNotContain(Assets.Clips.Keys, name => name.StartsWith("music.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f, 1500f)]
    [InlineData(0.6f, 3600f)]
    [InlineData(2.4f, 6900f)]
    [InlineData(5.8f, 7300f)]
    public void RevUpRecordingFollowsItsRpmCurve(float seconds, float rpm)
    {
        Assert.InRange(Sounds.RevUpRpm(seconds), rpm - 60, rpm + 60);
        Assert.Equal(Sounds.RevUpSeconds, Assets.EngineRevUp.Length, 2);
    }

    [Fact]
    public void RevDownRecordingSettlesNearIdleBeforeItsLastHalfSecond()
    {
        Assert.Equal(Sounds.RevDownSeconds, Assets.EngineRevDown.Length, 2);
        Assert.True(Sounds.RevDownRpm(0) > 6000);
        Assert.InRange(Sounds.RevDownRpm(Sounds.RevDownSeconds - 0.5f), 850f, Sounds.IdleRpm + 120);
        // The curve must fall strictly at each tenth of a second, so even a flat stretch at the
        // end would fail.
        for (float t = 0.1f; t <= Sounds.RevDownSeconds; t += 0.1f) Assert.True(Sounds.RevDownRpm(t) < Sounds.RevDownRpm(t - 0.1f));
    }

    [Fact]
    public void TwoCreationsAreEqualWhateverTheOrderOfWork()
    {
        var a = ProceduralAssets.Create(parallel: true);
        var b = ProceduralAssets.Create(parallel: false);
        // Keys are sorted before comparing because the order in which parallel work adds them is
        // no part of the promise; the content under each name is.
        Assert.Equal(a.Pictures.Keys.Order(), b.Pictures.Keys.Order());
        Assert.Equal(a.Clips.Keys.Order(), b.Clips.Keys.Order());
        foreach (var (name, p) in a.Pictures) Assert.True(p.Pixels.AsSpan().SequenceEqual(b.Pictures[name].Pixels), name);
        foreach (var (name, c) in a.Clips) Assert.True(c.ToFloats().AsSpan().SequenceEqual(b.Clips[name].ToFloats()), name);
    }

    [Fact]
    public void InstallsEverythingIntoAWorldByName()
    {
        using var world = new GameWorld();
        Assets.InstallInto(world);
        Assert.Same(Assets.CarShadows, world.Pictures["shadow.car.sheet"]);
        Assert.Same(Assets.InterfaceSound(UiSound.Click), world.Sounds["ui.2"]);
        Assert.All(Assets.Pictures.Keys, name => Assert.True(world.Pictures.ContainsKey(name), name));
        Assert.All(Assets.Clips.Keys, name => Assert.True(world.Sounds.ContainsKey(name), name));
    }
}

/// <summary>The music pieces: each runs two minutes and more before it comes round again, and no stretch of it is
/// the same as an earlier one a whole number of bars back (it is not a short loop played over).</summary>
public sealed class MusicPieceTests
{
    public static TheoryData<string, float> Pieces() => new()
    {
        { "menu", Sounds.MenuBpm },
        { "harbour", 124 },
        { "canyon", 132 },
        { "pass", 118 },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_runs_two_minutes_before_it_repeats(string piece, float bpm)
    {
        // The piece names are the mood names in lower case, so the parse ignores case. The menu
        // piece has no mood and is made by its own call.
        var clip = piece == "menu" ? ProceduralAssets.MenuPiece()
            : Sounds.RacePiece(Enum.Parse<MusicMood>(piece, true));
        var s = clip.ToFloats();
        Assert.InRange(clip.Length, Sounds.MinPieceSeconds, 200);
        // Shifted by any whole number of bars short of the whole, the piece differs from itself throughout: the
        // difference is near as loud as the music, where a repeat would be silence.
        double bar = 4 * 60.0 / bpm * clip.SampleRate;
        // Root mean square over a stretch, reading one sample in 37 to keep the many comparisons
        // quick. A negative shift measures the music itself; any other measures its difference
        // from the sample that many places on, wrapping past the end to the start.
        double Rms(int shift, int from, int count)
        {
            double sum = 0;
            int n = 0;
            for (int i = from; i < from + count; i += 37, n++)
            {
                double d = shift < 0 ? s[i] : s[i] - s[(i + shift) % s.Length];
                sum += d * d;
            }
            return Math.Sqrt(sum / n);
        }
        int bars = (int)Math.Round(s.Length / bar);
        // Stops one short of the full count, since a shift by the whole piece lands on itself and
        // would give a difference of about zero.
        for (int k = 1; k < bars; k++)
        {
            int shift = (int)Math.Round(k * bar);
            // Compared in stretches of four bars, so a repeat of part of the piece shows as well as of all of it.
            for (int from = 0; from + 4 * bar < s.Length; from += (int)(4 * bar))
            {
                double loud = Rms(-1, from, (int)(4 * bar));
                // A nearly silent stretch differs little from another quiet one, so it is skipped
                // and not taken for a repeat.
                if (loud < 0.02) continue;
                // The limit goes with the stretch's own loudness: at 0.1 the difference must
                // exceed 0.02. An exact repeat would give 0.
                Assert.True(Rms(shift, from, (int)(4 * bar)) > 0.2 * loud, $"{piece}: bars from {from / bar:F0} repeat {k} bars on");
            }
        }
    }
}
