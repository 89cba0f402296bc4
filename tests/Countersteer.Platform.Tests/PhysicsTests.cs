/*
 * Drives the physics world through small scenes and checks where bodies end up and which contact
 * and trigger notices they get. Helpers build the cars, boxes and ground; the small components
 * below log notices or move their body on each physics tick. Tests that use components first run
 * half a step, so that OnStart has happened before the first tick. After that they advance one
 * fixed step per frame, or call Physics.Step directly when no component has to run.
 */
using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;

namespace Countersteer.Platform.Tests;

public class PhysicsTests
{
    private const float Dt = GameTime.FixedStep;

    /// <summary>Writes down the trigger and contact notices it is given.</summary>
    private sealed class Notes : Component
    {
        /// <summary>
        /// Entries are kept in the order they arrive, so comparing the whole list checks count,
        /// order and the other side's name at once.
        /// </summary>
        public readonly List<string> Log = new();
        public readonly List<Collision> Hits = new();
        public int Stays;

        protected internal override void OnTriggerEnter(Collider other) => Log.Add("enter " + other.Name);
        protected internal override void OnTriggerStay(Collider other) => Stays++;
        protected internal override void OnTriggerExit(Collider other) => Log.Add("exit " + other.Name);

        protected internal override void OnCollisionEnter(Collision c)
        {
            Log.Add("hit " + c.Other.Name);
            Hits.Add(c);
        }

        protected internal override void OnCollisionExit(Collision c) => Log.Add("part " + c.Other.Name);
    }

    /// <summary>Moves its body forwards by positional moves at a steady speed.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Step;
        private Vector3 _target;

        /// <summary>
        /// The target begins at the placed position, so OnStart must run before the first tick;
        /// otherwise the body would be sent towards the origin.
        /// </summary>
        protected internal override void OnStart() => _target = Transform.Position;

        protected internal override void OnPhysicsTick()
        {
            // The target adds up on its own and is not read back from the body, so a body that is
            // held up does not slow the path.
            _target += Step;
            GetComponent<PhysicsBody>()!.MovePosition(_target);
        }
    }

    /// <summary>Pushes and turns its body a little differently every tick.</summary>
    private sealed class Pusher : Component
    {
        private int _tick;

        protected internal override void OnPhysicsTick()
        {
            // The forces depend on the tick count alone, so two worlds with the same number of
            // ticks receive identical input.
            _tick++;
            var body = GetComponent<PhysicsBody>()!;
            body.AddForce(new Vector3(MathF.Sin(_tick * 0.05f) * 4000f, 0, 6000f));
            body.AddTorque(new Vector3(0, MathF.Cos(_tick * 0.03f) * 3000f, 0));
        }
    }

    /// <summary>
    /// The ways a test moves its car: by its own velocity, as a kinematic body, or with frozen
    /// position and positional moves.
    /// </summary>
    public enum Drive { Velocity, Kinematic, FrozenMoved }

    /// <summary>
    /// The body always sits on the root, while the collider can sit on a child named Shell to test
    /// notices across the two objects. The box is 1.2 m high and 4.2 m long, so it rests with its
    /// centre 0.6 m above the ground.
    /// </summary>
    private static (SceneObject Root, PhysicsBody Body) Car(GameWorld w, Vector3 position, bool childCollider = false)
    {
        var root = w.CreateObject("Car");
        root.Transform.Position = position;
        var holder = childCollider ? w.CreateObject("Shell", root) : root;
        holder.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.2f);
        var body = root.AddComponent<PhysicsBody>();
        body.Mass = 500f;
        return (root, body);
    }

    /// <summary>
    /// Without a PhysicsBody the box is fixed scenery; tests that want it to move add a body
    /// themselves.
    /// </summary>
    private static SceneObject Box(GameWorld w, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>A flat 40 x 40 m ground with its top at y = 0, as one box or as a mesh of 800 triangles.</summary>
    private static SceneObject Ground(GameWorld w, bool mesh)
    {
        // The box is 1 m thick and centred at -0.5, which puts its top at y = 0, level with the
        // mesh.
        if (!mesh) return Box(w, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        const int n = 20;
        var verts = new List<Vector3>();
        var idx = new List<int>();
        // 21 x 21 points, 2 m apart, run from -20 to 20 on both axes.
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++) verts.Add(new Vector3(i * 2 - 20, 0, j * 2 - 20));
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                // Corners of one cell: for i = 0, j = 0 they are 0, 1, 21 and 22, giving triangles
                // (0, 1, 21) and (21, 1, 22). Both are wound so that the cross product of their
                // edges points up; swapping two indices would turn the face downwards.
                int a = i * (n + 1) + j, b = a + 1, c = a + n + 1, d = c + 1;
                idx.AddRange(new[] { a, b, c, c, b, d });
            }
        }
        var o = w.CreateObject("Ground");
        o.AddComponent<MeshCollider>().Mesh = new Mesh("ground", verts.ToArray(), idx.ToArray());
        return o;
    }

    private static void RunTicks(GameWorld w, int ticks)
    {
        for (int i = 0; i < ticks; i++) w.Frame(Dt);
    }

    [Theory]
    [InlineData(Drive.Velocity)]
    [InlineData(Drive.Kinematic)]
    [InlineData(Drive.FrozenMoved)]
    public void A_body_passes_through_a_trigger_volume_with_one_enter_and_one_exit(Drive drive)
    {
        using var w = new GameWorld();
        w.Physics.Gravity = Vector3.Zero;
        var gate = Box(w, "Gate", new Vector3(0, 0, 10), new Vector3(4, 4, 2), trigger: true);
        var gateNotes = gate.AddComponent<Notes>();
        var (car, body) = Car(w, Vector3.Zero, childCollider: true);
        var carNotes = car.AddComponent<Notes>();
        if (drive == Drive.Velocity) body.Velocity = new Vector3(0, 0, 10);
        else
        {
            body.IsKinematic = drive == Drive.Kinematic;
            body.FreezePosition = drive == Drive.FrozenMoved;
            // 10 * Dt per tick is 10 m/s, the same speed as the velocity case, so all the cases
            // share the checks below.
            car.AddComponent<Mover>().Step = new Vector3(0, 0, 10 * Dt);
        }

        w.Frame(Dt / 2); // starts the components before the first tick
        // The distance is checked against the steps really taken, since rounding in the frame time
        // could make them differ from 100.
        long before = w.Physics.StepCount;
        RunTicks(w, 100);
        long steps = w.Physics.StepCount - before;

        // The collider is on the child, yet the component on the body's root object gets the
        // notices.
        Assert.Equal(new[] { "enter Gate", "exit Gate" }, carNotes.Log);
        // The gate is told of the collider that came in, hence Shell and not Car.
        Assert.Equal(new[] { "enter Shell", "exit Shell" }, gateNotes.Log);
        // The gate's 2 m and the car's 4.2 m take 0.62 s to pass each other.
        Assert.InRange(carNotes.Stays, 25, 35); // about 6.2 m of overlap at 10 m/s
        Assert.Equal(carNotes.Stays, gateNotes.Stays);
        // Not held back by the volume.
        Assert.Equal(10f * Dt * steps, car.Transform.Position.Z, 3);
        if (drive == Drive.Velocity) Assert.Equal(10f, body.Velocity.Z, 4);
    }

    [Fact]
    public void A_disabled_trigger_gives_no_notices_and_a_re_enabled_one_enters_again()
    {
        using var w = new GameWorld();
        w.Physics.Gravity = Vector3.Zero;
        var zone = Box(w, "Zone", Vector3.Zero, new Vector3(10, 10, 10), trigger: true);
        var trigger = zone.GetComponent<BoxCollider>()!;
        // Switched off before the first frame, while the car already stands inside the zone, so
        // any notice would come from a disabled collider.
        trigger.Enabled = false;
        var (car, _) = Car(w, Vector3.Zero);
        var notes = car.AddComponent<Notes>();
        w.Frame(Dt / 2);

        RunTicks(w, 5);
        Assert.Empty(notes.Log);
        Assert.Equal(0, notes.Stays);

        trigger.Enabled = true;
        RunTicks(w, 5);
        Assert.Equal(new[] { "enter Zone" }, notes.Log);

        trigger.Enabled = false; // no exit for a switched-off volume
        int stays = notes.Stays;
        RunTicks(w, 5);
        Assert.Equal(new[] { "enter Zone" }, notes.Log);
        Assert.Equal(stays, notes.Stays);

        // Enabling the collider while its object is inactive must not count; the second enter
        // comes once the object is active again.
        zone.SetActive(false);
        trigger.Enabled = true;
        zone.SetActive(true);
        RunTicks(w, 2);
        Assert.Equal(new[] { "enter Zone", "enter Zone" }, notes.Log);
    }

    [Fact]
    public void A_body_with_frozen_position_turns_under_torque_but_does_not_move()
    {
        using var w = new GameWorld();
        var (car, body) = Car(w, new Vector3(1, 2, 3));
        body.FreezePosition = true;
        // Gravity stays on here, so the frozen position has to resist it as well as the pushes.
        for (int i = 0; i < 50; i++)
        {
            body.AddForce(new Vector3(8000, 0, 3000));
            body.AddTorque(new Vector3(0, 4000, 0));
            w.Physics.Step(Dt);
        }

        Assert.Equal(new Vector3(1, 2, 3), car.Transform.Position);
        // W is the cosine of half the turn. The absolute value treats q and -q as the same
        // rotation, and the clamp keeps rounding just above 1 from giving NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(car.Transform.Rotation.W), 0f, 1f));
        Assert.True(turned > 0.1f, $"turned {turned} rad");
    }

    [Fact]
    public void Forces_of_one_step_add_up_and_change_the_velocity_of_that_step()
    {
        using var w = new GameWorld();
        var o = w.CreateObject("Puck");
        o.AddComponent<SphereCollider>();
        var body = o.AddComponent<PhysicsBody>();
        body.Mass = 2f;
        body.UseGravity = false;

        body.AddForce(new Vector3(3, 0, 0));
        body.AddForce(new Vector3(1, 2, 0));
        w.Physics.Step(Dt);

        // The forces add up to (4, 2, 0); divided by mass 2 that is (2, 1, 0) m/s², gained over
        // one step.
        var v = new Vector3(4, 2, 0) / 2f * Dt;
        Assert.Equal(v.X, body.Velocity.X, 6);
        Assert.Equal(v.Y, body.Velocity.Y, 6);
        // The position already moves with the new velocity in the same step; using the old one
        // would leave it at 0.
        Assert.Equal(v.X * Dt, o.Transform.Position.X, 6);
        Assert.Equal(Vector3.Zero, body.AccumulatedForce);

        w.Physics.Step(Dt); // cleared, and no damping
        Assert.Equal(v.X, body.Velocity.X, 6);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_rests_on_the_ground_and_reports_the_contact_once(bool meshGround)
    {
        using var w = new GameWorld();
        var ground = Ground(w, meshGround);
        var groundNotes = ground.AddComponent<Notes>();
        var (car, body) = Car(w, new Vector3(0.3f, 1.5f, 0.2f));
        var carNotes = car.AddComponent<Notes>();
        w.Frame(Dt / 2);

        RunTicks(w, 150);

        // The range leaves room for the box to sink slightly into the ground at rest.
        Assert.InRange(car.Transform.Position.Y, 0.58f, 0.61f); // half the box height above the top
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        // One entry after 150 ticks means that settling did not break and remake the contact.
        Assert.Equal(new[] { "hit Ground" }, carNotes.Log);
        Assert.Equal(new[] { "hit Car" }, groundNotes.Log);
        var hit = carNotes.Hits[0];
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal}");
        Assert.True(hit.RelativeVelocity.Y > 1f, $"met at {hit.RelativeVelocity}"); // fell about 0.9 m

        // Lifted off by game code (a reset): it goes there and the contact ends.
        body.UseGravity = false;
        // Gravity and speed are removed before the move, otherwise three ticks would carry the car
        // away from y = 5.
        body.Velocity = Vector3.Zero;
        car.Transform.Position = new Vector3(0, 5, 0);
        RunTicks(w, 3);
        Assert.Equal(5f, car.Transform.Position.Y, 3);
        Assert.Equal(new[] { "hit Ground", "part Ground" }, carNotes.Log);
    }

    [Fact]
    public void A_kinematic_body_moved_by_position_pushes_a_dynamic_body()
    {
        using var w = new GameWorld();
        w.Physics.Gravity = Vector3.Zero;
        // The ram's front is at z = 0.5 and the crate's near face at 2.5, so they meet after 2 m,
        // about 0.2 s into the run.
        var ram = Box(w, "Ram", Vector3.Zero, new Vector3(2, 1, 1));
        var ramBody = ram.AddComponent<PhysicsBody>();
        ramBody.IsKinematic = true;
        ram.AddComponent<Mover>().Step = new Vector3(0, 0, 10 * Dt);
        var crate = Box(w, "Crate", new Vector3(0, 0, 3), Vector3.One);
        var crateBody = crate.AddComponent<PhysicsBody>();
        crateBody.Mass = 50f;
        var notes = crate.AddComponent<Notes>();
        w.Frame(Dt / 2);

        RunTicks(w, 40);

        Assert.Equal(new[] { "hit Ram" }, notes.Log);
        // The ram moves at 10 m/s, so the crate must have taken on nearly all of its speed, not
        // just been shoved out of the overlap.
        Assert.True(crateBody.Velocity.Z > 9f, $"crate at {crateBody.Velocity}");
        // Touching, the centres are 1 m apart (two halves of 0.5); 0.9 allows a small overlap.
        Assert.True(crate.Transform.Position.Z > ram.Transform.Position.Z + 0.9f, "the crate stays in front");
    }

    [Fact]
    public void A_raycast_hits_the_ground_through_triggers_disabled_colliders_and_an_ignored_body()
    {
        using var w = new GameWorld();
        var ground = Ground(w, mesh: true);
        // Zone, Off and the car all stand in the ray's way above the ground, and each must be
        // passed over for a different reason.
        Box(w, "Zone", new Vector3(0, 2, 0), new Vector3(4, 2, 4), trigger: true);
        Box(w, "Off", new Vector3(0, 4, 0), new Vector3(4, 1, 4)).GetComponent<BoxCollider>()!.Enabled = false;
        var (_, body) = Car(w, new Vector3(0, 6, 0));

        Assert.True(w.Physics.Raycast(new Vector3(0.5f, 10, 0.3f), -Vector3.UnitY, 50, out var hit, body));
        Assert.Same(ground, hit.SceneObject);
        Assert.Equal(10f, hit.Distance, 3);
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.99f);

        // Without the ignored body the car is hit first: its top is at 6 + 0.6 = 6.6, which is 3.4
        // m down.
        Assert.True(w.Physics.Raycast(new Vector3(0.5f, 10, 0.3f), -Vector3.UnitY, 50, out var first));
        Assert.Same(body, first.Body);
        // Three metres end at y = 7, just short of the car's top.
        Assert.False(w.Physics.Raycast(new Vector3(0.5f, 10, 0.3f), -Vector3.UnitY, 3, out _));
    }

    [Fact]
    public void Two_worlds_driven_alike_end_alike()
    {
        static (GameWorld World, SceneObject Car) Build()
        {
            var w = new GameWorld();
            Ground(w, mesh: true);
            Box(w, "Wall", new Vector3(0, 1, 15), new Vector3(30, 2, 1));
            var (car, _) = Car(w, new Vector3(0, 0.7f, 0));
            car.AddComponent<Pusher>();
            return (w, car);
        }

        var (a, carA) = Build();
        var (b, carB) = Build();
        try
        {
            // Frames of 1/60 s need not match the fixed step, so the sharing out of ticks over
            // frames has to repeat exactly too.
            for (int i = 0; i < 300; i++)
            {
                a.Frame(1f / 60f);
                b.Frame(1f / 60f);
            }
            // Two cars that never moved would also be equal, so this makes sure the comparison
            // means something.
            Assert.True(carA.Transform.Position.Z > 5f, "the car should have moved");
            Assert.Equal(carA.Transform.Position, carB.Transform.Position);
            Assert.Equal(carA.Transform.Rotation, carB.Transform.Rotation);
        }
        finally
        {
            a.Dispose();
            b.Dispose();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyTakenOutOfTheWorldLeavesTheOthersSimulating(bool destroy)
    {
        using var world = new GameWorld();
        world.CreateObject("Ground").AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        // Both bodies start at the same place, so a first body left behind in the simulation would
        // be in the second one's way.
        PhysicsBody Spawn(string name)
        {
            var o = world.CreateObject(name, null, new Vector3(0f, 3f, 0f));
            var body = o.AddComponent<PhysicsBody>();
            body.Mass = 500f;
            o.AddComponent<BoxCollider>();
            return body;
        }
        var first = Spawn("First");
        world.RunFor(0.2, Dt);
        first.Velocity = new Vector3(4f, 0f, 0f);
        if (destroy) first.SceneObject.Destroy();
        else first.SceneObject.SetActive(false);
        // One step runs with the first body gone, before another body is added.
        world.Frame(Dt);
        var second = Spawn("Second");
        second.Mass = 550f;
        world.RunFor(0.2, Dt);
        Assert.Empty(world.Log.Lines);
        // 0.2 s of free fall under normal gravity reaches nearly 2 m/s, so faster than 1 shows
        // that the second body is really stepped.
        Assert.True(second.Velocity.Y < -1f, $"falling at {second.Velocity.Y}");
        if (destroy) return;
        // A switched-off body keeps its velocities for when it comes back.
        Assert.Equal(4f, first.Velocity.X, 3);
        // The first body returns to a world that has gained another one meanwhile, and this must
        // log nothing either.
        first.SceneObject.SetActive(true);
        world.Frame(Dt);
        Assert.Empty(world.Log.Lines);
    }

    [Fact]
    public void The_warm_up_drive_settles_on_its_ground_and_finds_it_below()
    {
        Assert.True(PhysicsWarmUp.Run());
    }
}
