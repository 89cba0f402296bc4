/*
 * Checks the replay feature from taping to playback. Drive steers a simulated car and returns both
 * the tape and the poses it had at the taped moments; the first test plays and scrubs that tape in
 * a ReplayViewer and lets Near compare the car with those poses. The camera tests feed
 * ReplayCameras made-up routes and watch which camera is active. The last two write small JSON
 * files for ReplayRecorder.LoadBest and step a ReplayClock by hand.
 */
using System.Numerics;
using Countersteer.Game.Replay;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Tests;

public class ReplayTests
{
    /// <summary>
    /// MaxDegrees bounds the sum of two angles, as Near adds the error of the forward axis to that
    /// of the up axis.
    /// </summary>
    private const float MaxMetres = 0.001f, MaxDegrees = 1f;

    /// <summary>Drives the fixture's car through a slide with the keys and tapes it thirty times a second, as the
    /// recorder does, keeping the car's real pose at every frame taped.</summary>
    private static ReplayTape Drive(VehicleFixture f, out List<(float T, Vector3 P, Quaternion Q)> truth)
    {
        var tape = new ReplayTape { Scene = f.World.SceneIndex, Player = new ReplayTrack { Car = "TestCar" } };
        truth = new();
        float t = 0, next = 0;
        bool first = true;
        for (int tick = 0; tick < 250; tick++)
        {
            f.Keys(w: true, d: tick is > 80 and < 160, space: tick is > 100 and < 115);
            f.Tick();
            t += 0.02f;
            // The tolerance absorbs the rounding that builds up in t from adding 0.02f again and
            // again; without it a sample due on this very tick could slip to the next one.
            if (!first && t < next - 1e-4f) continue;
            // The first frame has no due time yet, so the schedule starts from the current time
            // instead of from 0.
            next = ReplayTape.NextSample(first ? t : next, t);
            first = false;
            var tr = f.CarObject.Transform;
            tape.Player.Add(new ReplayFrame(t, tr.Position, tr.Rotation, Car.carVelocity, Car.carSignedAngle, Car.driftIntensity, Car.carRevs, true));
            truth.Add((t, tr.Position, tr.Rotation));
        }
        f.Keys();
        return tape;
    }

    private static void Near((float T, Vector3 P, Quaternion Q) want, Transform got)
    {
        float metres = Vector3.Distance(want.P, got.Position);
        // Both axes are needed: a roll about the forward axis leaves forward unchanged and shows
        // in the up axis alone.
        float degrees = MathUtil.Angle(Vector3.Transform(Vector3.UnitZ, want.Q), got.Forward)
            + MathUtil.Angle(Vector3.Transform(Vector3.UnitY, want.Q), got.Up);
        Assert.True(metres < MaxMetres && degrees < MaxDegrees, $"at {want.T:F3} s: {metres * 1000:F2} mm and {degrees:F2} degrees off");
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_replay_puts_the_car_where_it_was_at_every_speed_and_after_scrubbing(float speed)
    {
        using var f = new VehicleFixture();
        var tape = Drive(f, out var truth);
        // 250 ticks of 0.02 s make 5 s, which at thirty samples a second is about 150 frames.
        Assert.InRange(truth.Count, 140, 160);
        var viewer = f.World.CreateObject("Replay").AddComponent<ReplayViewer>();
        f.World.Frame(0.001f);
        Assert.True(viewer.Watch(tape));
        // At most one of the two loops below steps, depending on which side of the clock's present
        // speed the wanted one lies. The row has to name a speed the clock can take exactly.
        var clock = viewer.Clock!;
        while (clock.Speed < speed) clock.Faster();
        while (clock.Speed > speed) clock.Slower();

        // Played: whenever the clock reaches a taped moment, the car stands where it stood then (physics is off:
        // nothing pushes it in between).
        int checkedFrames = 0;
        // 600 frames are 10 s of viewing. At speed 2 the 5 s tape ends well before that; at 0.25
        // the limit stops the loop after about 2.5 s of tape.
        for (int frame = 0; frame < 600 && !clock.AtEnd; frame++)
        {
            f.World.Frame(1f / 60f);
            // Most frames fall between taped moments and are passed over. At speed 1 the clock
            // moves in steps of 1/60 s while the tape lies on multiples of 0.02 s, so the two can
            // meet at most once every 0.1 s.
            int i = truth.FindIndex(s => MathF.Abs(s.T - clock.Time) < 1e-4f);
            if (i < 0) continue;
            Near(truth[i], f.CarObject.Transform);
            checkedFrames++;
        }
        // Without this the loop could pass without having compared a single pose.
        Assert.True(checkedFrames >= 10, $"only {checkedFrames} taped moments were reached");

        // Scrubbed back and forth onto taped moments, paused and playing.
        foreach (int i in new[] { truth.Count - 1, 3, truth.Count / 2, 0 })
        {
            clock.Paused = i % 2 == 0;
            // ScrubTo takes a fraction of the whole duration, not seconds.
            clock.ScrubTo(truth[i].T / clock.Duration);
            // A frame of zero length shows the new pose without moving the clock on, so the
            // comparison holds while playing as well as while paused.
            f.World.Frame(0f);
            Near(truth[i], f.CarObject.Transform);
        }

        // Leaving gives the car back to the physics where the run ended.
        viewer.Stop(reopen: true);
        Assert.False(viewer.Watching);
        Assert.True(f.Car.Enabled && f.Body.Enabled);
        // The last scrub went to the first taped pose, so finding the car at the final one shows
        // that Stop moved it there.
        Near(truth[^1], f.CarObject.Transform);
    }

    [Fact]
    public void Trackside_cameras_stand_off_the_road_and_hand_the_car_on_in_order()
    {
        // The points are 4 m apart along z and swing up to 120 m sideways. A step shifts x by at
        // most 2.4 m, so neighbours are never more than about 4.7 m apart.
        var route = Enumerable.Range(0, 200).Select(i => new Vector3(MathF.Sin(i * 0.02f) * 120f, 0, i * 4f)).ToArray();
        var cams = new ReplayCameras(route, 4f, 13f) { View = ReplayView.Trackside };
        Assert.Equal(12, cams.Cameras.Count);
        foreach (var c in cams.Cameras)
        {
            // Height is left out. Measuring to the nearest point, not to the line between points,
            // can only read too far, which the upper margin below allows for; 6.5 is half of the
            // 13 given to the constructor.
            float off = route.Min(p => Vector2.Distance(new(p.X, p.Z), new(c.Position.X, c.Position.Z)));
            Assert.InRange(off, 6.5f + ReplayCameras.Setback - 0.8f, 6.5f + ReplayCameras.Setback + 0.5f);
        }

        // Along the route at 25 m/s: each camera takes over from the one before, none is skipped or comes back.
        var seen = new List<int> { 0 };
        var onAir = new List<float> { 0 };
        // s stays below 796, so i is at most 198 and route[i + 1] exists.
        for (float s = 0; s < route.Length * 4f - 4f; s += 25f / 60f)
        {
            int i = (int)(s / 4f);
            var at = Vector3.Lerp(route[i], route[i + 1], s / 4f - i);
            cams.Frame(at, Quaternion.Identity, 1f / 60f, jumped: false);
            // The two lists grow together: onAir[k] is the time that the camera in seen[k] has
            // been active.
            if (cams.Active != seen[^1]) { seen.Add(cams.Active); onAir.Add(0); }
            onAir[^1] += 1f / 60f;
        }
        Assert.Equal(Enumerable.Range(0, cams.Cameras.Count), seen);
        // The last camera is left out because the end of the route cuts its time short.
        Assert.All(onAir.Take(onAir.Count - 1), t => Assert.True(t >= ReplayCameras.MinHold));

        // A scrub back to the start cuts to the first post at once.
        cams.Frame(route[2], Quaternion.Identity, 0f, jumped: true);
        Assert.Equal(0, cams.Active);
    }

    [Fact]
    public void A_spin_across_a_hand_over_does_not_flicker_between_two_cameras()
    {
        var route = Enumerable.Range(0, 60).Select(i => new Vector3(0, 0, i * 4f)).ToArray();
        var cams = new ReplayCameras(route, 4f, 13f);
        int boundary = cams.Cameras[1].FirstPoint;
        int cuts = 0, last = cams.Active;
        for (int frame = 0; frame < 120; frame++)
        {
            // Rocking back and forth over the line between the first two stretches.
            cams.Follow(boundary + (frame / 10 % 2 == 0 ? 0 : -1), 1f / 60f);
            if (cams.Active != last) { cuts++; last = cams.Active; }
        }
        // At least one cut is required too, so a camera that never hands over fails as well.
        Assert.InRange(cuts, 1, 2);
    }

    /// <summary>
    /// A frame is 13 numbers, beginning with its time and position. The refused rows hold, in
    /// order: times running backwards (1, then 0), a frame one number short, another level's
    /// number, no frames, and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{"level":4,"player":{"data":[0,1,2,3,0,0,0,1,0,0,0,0,1]}}""", true)]
    [InlineData("""{"level":4,"player":{"data":[1,1,2,3,0,0,0,1,0,0,0,0,1,0,1,2,3,0,0,0,1,0,0,0,0,1]}}""", false)]
    [InlineData("""{"level":4,"player":{"data":[0,1,2,3,0,0,0,1,0,0,0,0]}}""", false)]
    [InlineData("""{"level":5,"player":{"data":[0,1,2,3,0,0,0,1,0,0,0,0,1]}}""", false)]
    [InlineData("""{"level":4,"player":{"data":[]}}""", false)]
    [InlineData("""{"level":4""", false)]
    public void A_kept_replay_is_read_back_and_a_broken_one_is_ignored_with_its_line(string json, bool usable)
    {
        var dir = Directory.CreateTempSubdirectory("countersteer-replay-");
        try
        {
            using var world = new GameWorld(dir.FullName);
            File.WriteAllText(Path.Combine(dir.FullName, ReplayTape.FileName(4)), json);
            var tape = ReplayRecorder.LoadBest(world, 4);
            Assert.Equal(usable, tape != null);
            Assert.Equal(!usable, world.Log.Contains(ReplayTape.FileName(4)));
            // The only frame is at time 0, so asking for 5 s also shows that the last pose is held
            // past the end.
            if (tape != null) Assert.Equal(new Vector3(1, 2, 3), tape.Player.At(5).Position);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_clock_steps_through_its_speeds_and_stops_at_the_end()
    {
        var clock = new ReplayClock(10f);
        clock.Faster();
        clock.Faster();
        Assert.Equal(2f, clock.Speed);
        // Five steps are more than there are down from 2, so the clock has to stay at its lowest
        // speed.
        for (int i = 0; i < 5; i++) clock.Slower();
        Assert.Equal(0.25f, clock.Speed);
        // Even at a quarter speed 100 s would cover 25 s, so the time has to be held at the 10 s
        // duration.
        clock.Advance(100f);
        Assert.True(clock.AtEnd && clock.Paused);
        Assert.Equal(10f, clock.Time);
        // Pressing play at the end starts again from 0.
        clock.TogglePlay();
        Assert.Equal(0f, clock.Time);
        clock.ScrubTo(float.NaN);
        Assert.Equal(0f, clock.Time);
    }
}
