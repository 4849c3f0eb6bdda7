using System.Numerics;
using Zorvanta.Platform.Engine;
using Zorvanta.Platform.Physics;

namespace Zorvanta.Tests.Physics;

public class PhysicsTests
{
    [Fact]
    public void A_falling_box_lands_rests_and_reports_its_contacts_to_both_sides()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var box = f.Box("Crate", new Vector3(0, 3, 0));
        var log = box.AddComponent<ContactRecorder>();

        f.Seconds(2f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.True(box.GetComponent<PhysicsBody>()!.Velocity.Length() < 0.05f);
        Assert.Equal(1, log.Count("collision enter:Ground"));
        Assert.True(log.Count("collision stay:Ground") > 10);
        Assert.Equal(1, groundLog.Count("collision enter:Crate"));

        // the crate was falling at about 7 m/s when it struck; its normals point up, away from the ground
        Assert.InRange(log.LastImpactSpeed, 5f, 8f);
        Assert.True(log.LastRelativeVelocity.Y < -5f);
        Assert.NotEmpty(log.LastContacts);
        Assert.All(log.LastContacts, p => Assert.True(p.Normal.Y > 0.99f));
        Assert.All(log.LastContacts, p => Assert.InRange(p.Point.Y, -0.1f, 0.1f));

        // lifted away by code: the contact ends on both sides
        box.Transform.Position = new Vector3(0, 10, 0);
        f.Steps(2);
        Assert.Equal(1, log.Count("collision exit:Ground"));
        Assert.Equal(1, groundLog.Count("collision exit:Crate"));
    }

    [Fact]
    public void A_trigger_reports_enter_stay_and_exit_to_both_sides_and_pushes_nothing()
    {
        using var f = new PhysicsFixture();
        var gate = f.Box("Gate", new Vector3(0, 0, 0), new Vector3(4, 4, 2), mass: null, trigger: true);
        var gateLog = gate.AddComponent<ContactRecorder>();
        var car = f.Box("Car", new Vector3(0, 0, -6));
        var carBody = car.GetComponent<PhysicsBody>()!;
        carBody.useGravity = false;
        carBody.Velocity = new Vector3(0, 0, 5);
        var carLog = car.AddComponent<ContactRecorder>();

        f.Seconds(3f);
        Assert.Equal(["trigger enter:Car"], gateLog.Lines.Where(l => l.Contains("enter")));
        Assert.Equal(1, gateLog.Count("trigger exit:Car"));
        Assert.True(gateLog.Count("trigger stay:Car") > 5);
        Assert.Equal(1, carLog.Count("trigger enter:Gate"));
        Assert.Equal(1, carLog.Count("trigger exit:Gate"));
        Assert.Equal(0, carLog.Count("collision"));
        Assert.Equal(5f, carBody.Velocity.Z, 3);
        var order = gateLog.Lines.Select(l => l.Split(':')[0]).Distinct().ToArray();
        Assert.Equal(["trigger enter", "trigger stay", "trigger exit"], order);
    }

    [Fact]
    public void Leaving_a_trigger_by_switching_it_off_tells_the_other_side()
    {
        using var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), mass: null, trigger: true);
        var crate = f.Box("Crate", Vector3.Zero);
        crate.GetComponent<PhysicsBody>()!.useGravity = false;
        var log = crate.AddComponent<ContactRecorder>();
        f.Steps(3);
        Assert.Equal(1, log.Count("trigger enter:Zone"));

        zone.SetActive(false);
        f.Steps(2);
        Assert.Equal(1, log.Count("trigger exit:Zone"));
    }

    [Fact]
    public void A_ray_cast_honours_layer_masks_triggers_and_distance()
    {
        using var f = new PhysicsFixture();
        f.Box("Near", new Vector3(0, 0, 5), mass: null, layer: 0);
        f.Box("Far", new Vector3(0, 0, 10), mass: null, layer: 5);
        f.Box("Zone", new Vector3(0, 0, 2), mass: null, trigger: true);
        f.Box("Hidden", new Vector3(0, 0, 1), mass: null, layer: PhysicsLayers.IgnoreRaycast);
        var p = f.Physics;

        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Near", hit.Object.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.Null(hit.Body);

        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out hit, layerMask: PhysicsLayers.Mask(5)));
        Assert.Equal("Far", hit.Object.Name);
        Assert.Equal(9.5f, hit.Distance, 3);

        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: QueryTriggers.Collide));
        Assert.Equal("Zone", hit.Object.Name);
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: PhysicsLayers.All));
        Assert.Equal("Hidden", hit.Object.Name);

        Assert.False(p.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        Assert.False(p.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));
        Assert.False(p.Raycast(Vector3.Zero, Vector3.Zero, 100f));
    }

    [Fact]
    public void A_sphere_cast_finds_what_a_ray_slips_past_and_passes_what_it_starts_in()
    {
        using var f = new PhysicsFixture();
        // a post just beside the line: a thin ray misses it, a fat sphere does not
        f.Box("Post", new Vector3(0.8f, 0, 6), mass: null);
        f.Box("Start", new Vector3(0, 0, 0), mass: null);
        var mover = f.Box("Mover", new Vector3(0, 0, 3), size: new Vector3(0.2f, 0.2f, 0.2f));
        mover.GetComponent<PhysicsBody>()!.useGravity = false;
        var p = f.Physics;

        Assert.False(p.Raycast(new Vector3(0, 0, 4), Vector3.UnitZ, 20f));
        // the box at the origin holds the start: it is no hit; the small mover is, unless ignored
        Assert.True(p.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Mover", hit.Object.Name);
        Assert.Equal(2.4f, hit.Distance, 2);
        Assert.True(p.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ * 4f, out hit, 20f, PhysicsLayers.DefaultRaycastLayers, QueryTriggers.Ignore, mover.GetComponent<PhysicsBody>()));
        Assert.Equal("Post", hit.Object.Name);
        // the post's near face is at z 5.5 from x 0.3: the sphere's flank meets it 0.4 m ahead of its centre
        Assert.Equal(5.1f, hit.Distance, 2);
        Assert.InRange(hit.Point.Z, 5.45f, 5.55f);
        Assert.False(p.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out _, 20f, PhysicsLayers.DefaultRaycastLayers, QueryTriggers.Ignore, mover.GetComponent<PhysicsBody>()));
        Assert.False(p.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 2f));
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_falls_once_released()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Block", new Vector3(0, 5, 0));
        var body = box.GetComponent<PhysicsBody>()!;
        body.isKinematic = true;
        f.Seconds(1f);
        Assert.Equal(5f, box.Transform.Position.Y, 4);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.isKinematic = false;
        f.Seconds(0.5f);
        Assert.True(box.Transform.Position.Y < 4f, $"still at {box.Transform.Position.Y}");
        Assert.True(body.Velocity.Y < -3f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_dynamic_bodies()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var pusher = f.Box("Pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 3));
        pusher.GetComponent<PhysicsBody>()!.isKinematic = true;
        var crate = f.Box("Crate", new Vector3(0, 0.5f, 0));
        f.Steps(10);
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            f.Steps(1);
        }
        // the pusher went from -3 to +2; the crate, ahead of it, was shoved along
        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 2.6f, $"crate at {crate.Transform.Position.X}");
    }

    [Fact]
    public void Code_that_moves_a_dynamic_body_teleports_it_and_keeps_its_velocity()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", Vector3.Zero);
        var body = box.GetComponent<PhysicsBody>()!;
        body.useGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        f.Steps(5);
        box.Transform.Position = new Vector3(100, 0, 0);
        f.Steps(1);
        Assert.Equal(100.02f, box.Transform.Position.X, 3);
        Assert.Equal(1f, body.Velocity.X, 3);
        // no smear between the old place and the new one when drawn
        Assert.True(body.InterpolatedPosition(0f).X > 99.9f);
    }

    public static TheoryData<ForceMode, Vector3, float> ForceCases => new()
    {
        // mode, per-step amount added for 50 steps (1 s) or once, expected speed after 1 s (mass 2)
        { ForceMode.Force, new Vector3(4, 0, 0), 2f },
        { ForceMode.Acceleration, new Vector3(4, 0, 0), 4f },
        { ForceMode.Impulse, new Vector3(4, 0, 0), 2f },
        { ForceMode.VelocityChange, new Vector3(4, 0, 0), 4f },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void Forces_follow_their_mode(ForceMode mode, Vector3 amount, float expectedSpeed)
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", Vector3.Zero, mass: 2f);
        var body = box.GetComponent<PhysicsBody>()!;
        body.useGravity = false;
        bool continuous = mode is ForceMode.Force or ForceMode.Acceleration;
        for (int i = 0; i < 50; i++)
        {
            if (continuous || i == 0) body.AddForce(amount, mode);
            f.Steps(1);
        }
        Assert.Equal(expectedSpeed, body.Velocity.X, 2);
        Assert.Equal(0f, body.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void A_force_off_the_centre_turns_the_body_and_torque_spins_it()
    {
        using var f = new PhysicsFixture();
        var a = f.Box("A", Vector3.Zero);
        var b = f.Box("B", new Vector3(10, 0, 0));
        var ba = a.GetComponent<PhysicsBody>()!;
        var bb = b.GetComponent<PhysicsBody>()!;
        ba.useGravity = bb.useGravity = false;
        ba.angularDrag = bb.angularDrag = 0f;
        ba.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        bb.AddTorque(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        f.Steps(1);
        Assert.Equal(1f, ba.Velocity.Z, 3);
        Assert.True(ba.AngularVelocity.Y < -0.5f, $"{ba.AngularVelocity}");
        Assert.Equal(2f, bb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void Drag_scales_velocity_by_one_over_one_plus_drag_times_step()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", Vector3.Zero);
        var body = box.GetComponent<PhysicsBody>()!;
        body.useGravity = false;
        body.drag = 3f;
        body.angularDrag = 0.5f;
        body.Velocity = new Vector3(10, 0, 0);
        body.AngularVelocity = new Vector3(0, 4, 0);
        f.Steps(1);
        Assert.Equal(10f / (1f + 3f * 0.02f), body.Velocity.X, 4);
        Assert.Equal(4f / (1f + 0.5f * 0.02f), body.AngularVelocity.Y, 4);
    }

    [Fact]
    public void Frozen_axes_stay_put_and_release_when_unfrozen()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(0, 5, 0));
        var body = box.GetComponent<PhysicsBody>()!;
        body.constraints = BodyConstraints.FreezeAll;
        body.AddForce(new Vector3(50, 0, 0), ForceMode.Impulse);
        f.Seconds(0.5f);
        Assert.Equal(new Vector3(0, 5, 0), box.Transform.Position);

        body.constraints = BodyConstraints.FreezePositionX | BodyConstraints.FreezeRotation;
        f.Seconds(0.5f);
        Assert.Equal(0f, box.Transform.Position.X, 4);
        Assert.True(box.Transform.Position.Y < 4.5f);
    }

    [Fact]
    public void The_drawn_pose_interpolates_between_the_last_two_steps()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", Vector3.Zero);
        var body = box.GetComponent<PhysicsBody>()!;
        body.useGravity = false;
        body.Velocity = new Vector3(5, 0, 0);
        f.Steps(3);
        Assert.Equal(body.PreviousPosition, body.InterpolatedPosition(0f));
        Assert.Equal(box.Transform.Position, body.InterpolatedPosition(1f));
        Assert.Equal(body.PreviousPosition.X + 0.05f, body.InterpolatedPosition(0.5f).X, 4);

        // a frame that runs no step leaves the fraction for the renderer
        f.Test.RunFrame(0.01f);
        Assert.Equal(0.5f, f.World.Time.StepInterpolation, 3);
    }

    [Theory]
    [InlineData(80f)]
    [InlineData(300f)]
    public void A_fast_ball_with_continuous_collision_stops_at_a_thin_wall(float speed)
    {
        using var f = new PhysicsFixture();
        f.Box("Wall", new Vector3(0, 0, 10), new Vector3(10, 10, 0.5f), mass: null);
        var ball = f.Sphere("Ball", Vector3.Zero, 0.3f);
        var body = ball.GetComponent<PhysicsBody>()!;
        body.useGravity = false;
        body.continuousCollision = true;
        body.Velocity = new Vector3(0, 0, speed);
        f.Seconds(0.5f);
        Assert.True(ball.Transform.Position.Z < 9.75f, $"ball at z = {ball.Transform.Position.Z}");
    }

    [Fact]
    public void Child_colliders_make_one_compound_body_whose_object_hears_the_contacts()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var root = f.World.CreateObject("Dumbbell");
        root.Transform.Position = new Vector3(0, 3, 0);
        root.AddComponent<PhysicsBody>().mass = 2f;
        var log = root.AddComponent<ContactRecorder>();
        foreach (var x in new[] { -1.5f, 1.5f })
        {
            var end = f.World.CreateObject(x < 0 ? "Left" : "Right", root);
            end.Transform.LocalPosition = new Vector3(x, 0, 0);
            end.AddComponent<SphereCollider>().radius = 0.5f;
        }
        f.Seconds(2.5f);
        Assert.Equal(0.5f, root.Transform.Position.Y, 1);
        Assert.Equal(1, f.Physics.BodyCount);
        Assert.True(log.Count("collision enter:Ground") >= 1);
        Assert.InRange(root.Transform.EulerAngles.Z, -0.1f, 360f);
        var tilt = Vector3.Dot(root.Transform.Right, Vector3.UnitY);
        Assert.True(MathF.Abs(tilt) < 0.05f, $"resting tilted by {tilt}");
    }

    [Fact]
    public void A_triangle_mesh_carries_a_box_and_answers_ray_casts()
    {
        using var f = new PhysicsFixture();
        var floor = f.World.CreateObject("Floor");
        var mesh = floor.AddComponent<MeshCollider>();
        mesh.vertices = [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)];
        // counter-clockwise seen from above: faces up
        mesh.triangles = [0, 2, 1, 0, 3, 2];
        var box = f.Box("Box", new Vector3(2, 2, 3));
        f.Seconds(2f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.True(f.Physics.Raycast(new Vector3(-5, 5, 3), -Vector3.UnitY, out var hit));
        Assert.Equal("Floor", hit.Object.Name);
        Assert.Equal(0f, hit.Point.Y, 3);
    }

    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    [InlineData("its grandparent turning")]
    [InlineData("a new parent")]
    [InlineData("a parent scaled")]
    [InlineData("a new parent that then moves")]
    public void A_static_collider_is_found_where_code_moved_it_or_a_parent(string mover)
    {
        using var f = new PhysicsFixture();
        var grand = f.World.CreateObject("Grand");
        var parent = f.World.CreateObject("Parent", grand);
        var post = f.Box("Post", new Vector3(0, 0, 5), mass: null);
        post.SetParent(parent);
        var elsewhere = f.World.CreateObject("Elsewhere");
        elsewhere.Transform.Position = new Vector3(20, 0, 0);
        f.Steps(1);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));

        switch (mover)
        {
            case "itself": post.Transform.Position = new Vector3(20, 0, 5); break;
            case "its parent": parent.Transform.LocalPosition = new Vector3(20, 0, 0); break;
            // a quarter turn about y takes it from (0, 0, 5) to (5, 0, 0)
            case "its grandparent turning": grand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); break;
            case "a new parent": post.SetParent(elsewhere, keepWorld: false); break;
            case "a parent scaled": parent.Transform.LocalScale = new Vector3(1, 1, 4); break;
            case "a new parent that then moves":
                post.SetParent(elsewhere);
                f.Steps(1);
                elsewhere.Transform.Position += new Vector3(0, 0, 20);
                break;
        }
        f.Steps(1);

        var at = post.Transform.Position;
        Assert.True(Vector3.Distance(at, new Vector3(0, 0, 5)) > 4f, $"the {mover} case moves nothing: {at}");
        Assert.False(f.Physics.Raycast(new Vector3(0, -5, 5), Vector3.UnitY, 10f), "still found at the old place");
        Assert.True(f.Physics.Raycast(at - new Vector3(0, 5, 0), Vector3.UnitY, out var hit, 10f), "not found at the new place " + at);
        Assert.Equal("Post", hit.Object.Name);
    }

    // A level's road and rails overlap one another all along the track: left paired, they fill the
    // broad phase at load and its table shrinks into a new array during play. The car still
    // pairs with the pieces under it.
    [Fact]
    public void Overlapping_static_pieces_are_never_paired_but_a_body_on_them_is()
    {
        using var f = new PhysicsFixture();
        for (int i = 0; i < 40; i++) f.Box("Road" + i, new Vector3(i * 0.5f, 0, 0), new Vector3(2, 1, 8), mass: null);
        var car = f.Box("Car", new Vector3(10, 1.2f, 0));
        var log = car.AddComponent<ContactRecorder>();

        f.Steps(20);
        Assert.InRange(f.Physics.BroadPhasePairs, 1, 12);
        Assert.True(log.Count("collision enter:Road") > 0);
        Assert.Equal(1.0f, car.Transform.Position.Y, 1);
    }

    // The host runs it on a worker while the window opens: it must leave nothing behind, whatever
    // the game's own world is doing meanwhile.
    [Fact]
    public async Task The_warm_up_world_runs_beside_a_live_one_and_leaves_nothing_behind()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Crate", new Vector3(0, 3, 0));
        // a folder of its own: the game started by the window tests warms up in the shared temp folder
        var temp = Directory.CreateTempSubdirectory("zorvanta-warmup-test-");
        try
        {
            var warmUp = Task.Run(() => PhysicsWarmUp.Run(temp.FullName));
            f.Seconds(2f);
            await warmUp;

            Assert.Equal(0.5f, box.Transform.Position.Y, 1);
            Assert.Empty(temp.EnumerateFileSystemInfos());
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }
}
