using System.Numerics;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.World;
using Bluelight.Game.World.Models;

namespace Bluelight.Game.Tests.World.Models;

public class CivilianCarModelTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added kind is tested without touching this list.
    /// </summary>
    public static TheoryData<CivilianCarKind> Kinds()
    {
        var data = new TheoryData<CivilianCarKind>();
        foreach (CivilianCarKind k in Enum.GetValues<CivilianCarKind>())
        {
            data.Add(k);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_city_car_has_the_named_parts_the_traffic_and_scanner_look_for(CivilianCarKind kind)
    {
        var scene = new Scene(3);
        CivilianCarModel car = CivilianCarBuilder.Build(scene, null, kind, 2, physical: true);
        GameObject root = car.GameObject;
        CivilianCarProfile p = car.Profile;

        // Wheel nodes by name, at the hubs, with a wheel mesh of the stated radius.
        int wheels = p.SixWheels ? 6 : 4;
        Assert.Equal(wheels, car.Wheels.Length);
        // Runs over six names even for a car with four wheels, to prove that the last two nodes
        // are absent there.
        for (int i = 0; i < 6; i++)
        {
            Transform? node = root.Transform.Find(CivilianCarBuilder.WheelNames[i]);
            if (i >= wheels)
            {
                Assert.Null(node);
                continue;
            }

            Assert.Same(car.Wheels[i], node);
            // A hub as high as the wheel's radius puts the bottom of the tyre at the root's own
            // height.
            Assert.Equal(p.WheelRadius, node!.LocalPosition.Y, 3);
            // Even indices sit on the +x side and odd ones on the -x side, so the order of
            // WheelNames carries the side.
            Assert.Equal(i % 2 == 0 ? 1f : -1f, MathF.Sign(node.LocalPosition.X));
            Bounds mesh = node.Find("Wheel")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
            // Extents are half sizes, so the vertical one is the radius.
            Assert.Equal(p.WheelRadius, mesh.Extents.Y, 2);
        }

        // The probe sits ahead of every body collider so its ray cannot meet its own car.
        Transform probe = root.Transform.Find(CivilianCarBuilder.ProbeName)!;
        Assert.Same(car.Probe, probe);
        var boxes = new List<BoxCollider>();
        // Searches the root alone. The card's trigger sits on a child and so stays out of the
        // list, which must match BodyColliders in order too.
        root.GetComponents(boxes);
        Assert.NotEmpty(boxes);
        Assert.Equal(boxes, car.BodyColliders);
        foreach (BoxCollider b in boxes)
        {
            Assert.False(b.IsTrigger);
            // Centre plus half the length is the front face of the box, and the probe must lie
            // beyond it.
            Assert.True(probe.LocalPosition.Z > b.Center.Z + (b.Size.Z * 0.5f), "probe inside a body collider");
        }

        Transform pupose = root.Transform.Find(CivilianCarBuilder.PullOverName)!;
        Assert.Equal(1, pupose.ChildCount);
        // The wreck switches the smoke's node on and off; switched on it smokes, and again after a second wreck.
        GameObject smoke = root.Transform.Find(CivilianCarBuilder.SmokeName)!.GameObject;
        Assert.False(smoke.ActiveSelf);
        // The second round shows that switching the node on starts the smoke afresh. The three
        // seconds in between are run with the node off.
        for (int wreck = 0; wreck < 2; wreck++)
        {
            smoke.SetActive(true);
            Run(scene, 0.5f);
            Assert.True(car.Smoke!.ParticleCount > 0, "no smoke on wreck " + wreck);
            smoke.SetActive(false);
            Run(scene, 3f);
        }

        // Exactly one "ANPR" object, a direct child on layer 17 with a trigger; its first child is the hidden board.
        var named = new List<Transform>();
        // Matches any name that contains the word, so a node inside the card carrying it too would
        // also fail the test.
        Collect(root.Transform, t => t.Name.Contains("ANPR", StringComparison.Ordinal), named);
        Transform card = Assert.Single(named);
        Assert.Same(root.Transform, card.Parent);
        Assert.Equal(GameLayers.ScannerCards, card.GameObject.Layer);
        Assert.True(card.GameObject.GetComponent<BoxCollider>()!.IsTrigger);
        Transform board = card.GetChild(0);
        Assert.False(board.GameObject.ActiveSelf);
        Assert.NotNull(board.Find(ScannerCardBuilder.InfoName)!.GameObject.GetComponent<TextMesh>());
        Assert.True(board.Position.Y > p.Height, "board not above the roof");

        // Everything else is traffic.
        var wrong = new List<Transform>();
        // The card and all below it are left out, since the card has its own layer. Collecting the
        // offenders lets a failure show which nodes they are.
        Collect(root.Transform, t => !IsUnder(t, card) && t.GameObject.Layer != GameLayers.TrafficCars, wrong);
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Each row gives the chase tier, health and licence flags that a kind's display name must lead
    /// to. Renaming a car in the catalogue can therefore change how it plays, and this test catches
    /// that.
    /// </summary>
    [Theory]
    [InlineData(CivilianCarKind.Saloon, 3, 100, false, false)]
    [InlineData(CivilianCarKind.Hatchback, 2, 80, false, false)]
    [InlineData(CivilianCarKind.Estate, 3, 100, false, false)]
    [InlineData(CivilianCarKind.Coupe, 3, 150, false, false)]
    [InlineData(CivilianCarKind.Van, 2, 150, true, false)]
    [InlineData(CivilianCarKind.Pickup, 3, 100, false, false)]
    [InlineData(CivilianCarKind.BoxTruck, 2, 150, true, false)]
    [InlineData(CivilianCarKind.Bus, 1, 100, false, true)]
    public void Names_carry_the_words_that_pick_chase_tier_health_and_licence(CivilianCarKind kind, int tier, int health, bool goods, bool bus)
    {
        string n = CivilianCarCatalog.Get(kind).Name.ToLowerInvariant();
        bool Has(params string[] words) => words.Any(w => n.Contains(w, StringComparison.Ordinal));
        // The order of the checks decides when a name holds several words. A name with "fury"
        // gives tier 3 and health 150, as in the coupe's row; one with only "fiat" gives tier 2
        // and health 80, as in the hatchback's.
        int nameTier = Has("fury", "vesta", "soul", "tempra") ? 3 : Has("furgao", "truck", "fiat") ? 2 : 1;
        int nameHealth = Has("truck", "furgao", "fury") ? 150 : Has("fiat") ? 80 : 100;
        Assert.Equal(tier, nameTier);
        Assert.Equal(health, nameHealth);
        Assert.Equal(bus, Has("bus"));
        // The bus test comes first, so a bus never counts as a goods vehicle, whatever else its
        // name contains.
        Assert.Equal(goods, !bus && Has("furgao", "truck"));
    }

    [Fact]
    public void Cheap_cars_share_meshes_draw_in_few_calls_and_carry_no_physics()
    {
        var scene = new Scene(1);
        CivilianCarModel a = CivilianCarBuilder.Build(scene, null, CivilianCarKind.Estate, 1, physical: false);
        // Adding the number of paints to index 1 wraps round to paint 1 again, so this car must
        // share its body with the first.
        CivilianCarModel b = CivilianCarBuilder.Build(scene, null, CivilianCarKind.Estate, 1 + CivilianColours.PaintCount(CivilianCarKind.Estate), physical: false);
        CivilianCarModel c = CivilianCarBuilder.Build(scene, null, CivilianCarKind.Estate, 2, physical: false);

        Assert.Null(a.GameObject.GetComponentInChildren<Collider>(true));
        Assert.Empty(a.Wheels);
        Assert.Null(a.Card);
        var shown = new List<MeshRenderer>();
        a.GameObject.GetComponentsInChildren(shown);
        // Only enabled renderers count, because a disabled one stays in the tree without costing a
        // draw.
        Assert.Equal(1, shown.Count(r => r.Enabled)); // the body, lamps and all, with its hazards off

        // Same paint (after wrapping) shares the body; another paint does not.
        Assert.Same(Body(a), Body(b));
        Assert.NotSame(Body(a), Body(c));
    }

    /// <summary>
    /// The tail lamps change by swapping one shared material for another, hence the reference
    /// checks. The hazards keep their material and have their renderer switched instead.
    /// </summary>
    [Fact]
    public void Brake_lights_and_hazards_switch_their_lamps()
    {
        var scene = new Scene(1);
        CivilianCarModel car = CivilianCarBuilder.Build(scene, null, CivilianCarKind.Saloon, 0, physical: true);
        MeshRenderer tail = car.Lights.TailLamps!;
        Assert.Same(CivilianCarMaterials.TailLight, tail.Material);
        car.Lights.SetBraking(true);
        Assert.Same(CivilianCarMaterials.BrakeLight, tail.Material);
        car.Lights.SetBraking(false);
        Assert.Same(CivilianCarMaterials.TailLight, tail.Material);

        MeshRenderer hazards = car.HazardsOn!.GetComponent<MeshRenderer>()!;
        Assert.False(hazards.Enabled);
        car.Lights.SetHazards(true);
        Assert.True(hazards.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_far_car_draws_its_body_alone_and_a_near_one_its_lamps_too(bool physical)
    {
        var scene = new Scene(1);
        Camera cam = scene.CreateObject("cam").AddComponent<Camera>();
        // Set far out so that the distant car, 60 m beyond the detail limit, is not cut off by the
        // camera.
        cam.FarClipPlane = 2000f;
        cam.SetPixelSize(960, 540);
        CivilianCarModel near = CivilianCarBuilder.Build(scene, null, CivilianCarKind.Saloon, 0, physical);
        near.GameObject.Transform.Position = new Vector3(0f, 0f, 30f);
        CivilianCarModel far = CivilianCarBuilder.Build(scene, null, CivilianCarKind.Saloon, 0, physical);
        far.GameObject.Transform.Position = new Vector3(0f, 0f, CivilianCarMeshes.DistantDetail + 60f);
        scene.Frame(0.02f);
        var queue = new RenderQueue();
        new RenderCollector().Collect(scene, cam, queue);

        // Draws are told apart by where they stand: those within 10 m of the given z belong to the
        // car placed there.
        List<RenderItem> At(float z) => queue.Opaque.Concat(queue.Transparent).Where(i => MathF.Abs(i.World.Translation.Z - z) < 10f).ToList();
        List<RenderItem> nearDraws = At(30f), farDraws = At(CivilianCarMeshes.DistantDetail + 60f);
        // Comparing whole lists checks the count as well: one draw, and that one in paint.
        Assert.Equal(new[] { CivilianCarMaterials.Paint }, farDraws.Select(i => i.Material));
        // The two forms light their lamps differently. The physical car has separate lamp
        // renderers, while the cheap one marks lamps in the vertex alpha of its single mesh.
        if (physical)
        {
            Assert.Contains(CivilianCarMaterials.HeadLight, nearDraws.Select(i => i.Material));

            // Its borrowed stand-in carries no lamps of its own: they are drawn apart while near enough.
            Assert.DoesNotContain(farDraws[0].Mesh.Colors, c => c.A < 255);
        }
        else
        {
            // The cheap car is one draw: its lamps glow in the body (zero alpha), near and far.
            Assert.Equal(new[] { CivilianCarMaterials.Paint }, nearDraws.Select(i => i.Material));
            Assert.True(CivilianCarMaterials.Paint.VertexGlow);
            Assert.Contains(nearDraws[0].Mesh.Colors, c => c.A == 0);
            Assert.Contains(farDraws[0].Mesh.Colors, c => c.A < 255);
        }
    }

    [Fact]
    public void Each_stand_in_of_a_cheap_body_is_lighter_than_the_step_before_and_keeps_its_size()
    {
        foreach (CivilianCarKind kind in Enum.GetValues<CivilianCarKind>())
        {
            Mesh body = CivilianCarMeshes.Get(kind, 0, cheap: true).Body;
            Assert.Equal(4, body.Lods.Length);
            // The near step already sheds the wheels' detail, most of a car's vertices.
            Assert.True(body.Lods[0].Mesh!.VertexCount <= body.VertexCount * 0.6f, kind + " near: " + body.Lods[0].Mesh!.VertexCount + " of " + body.VertexCount);
            int before = body.VertexCount;
            foreach (MeshLod lod in body.Lods)
            {
                Mesh stand = lod.Mesh!;
                Assert.True(stand.VertexCount < before, kind + " at " + lod.Distance + " m: " + stand.VertexCount + " of " + before);
                // Equal bounds keep the car from changing size or shifting when one step replaces
                // another.
                Assert.Equal(body.Bounds.Center, stand.Bounds.Center);
                Assert.Equal(body.Bounds.Size, stand.Bounds.Size);
                before = stand.VertexCount;
            }
        }
    }

    [Fact]
    public void Plates_come_from_the_scene_random_in_one_format()
    {
        // Builds twelve cars in one fresh scene, so the plates depend only on the seed and the
        // order of building.
        string[] Plates(int seed)
        {
            var scene = new Scene(seed);
            // The remainder runs through the eight kinds and then starts over: car 8 is kind 0
            // again. ToArray builds the cars once; a lazy query would build new ones, with new
            // plates, at each reading.
            return Enumerable.Range(0, 12).Select(i => CivilianCarBuilder.Build(scene, null, (CivilianCarKind)(i % 8), i, true).Plate).ToArray();
        }

        string[] first = Plates(5);
        Assert.Equal(first, Plates(5));
        Assert.NotEqual(first, Plates(6));
        // At least 11 of the 12 must differ, which leaves room for one chance repeat.
        Assert.True(first.Distinct().Count() > 10);
        foreach (string plate in first)
        {
            // Three capital letters without I, O and Q, a space, then four digits.
            Assert.Matches("^[A-HJ-NPR-Z]{3} [0-9]{4}$", plate);
        }
    }

    /// <summary>
    /// Steps the scene by 0.02 s at a time, so half a second is about 25 frames.
    /// </summary>
    private static void Run(Scene scene, float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.02f)
        {
            scene.Frame(0.02f);
        }
    }

    private static Mesh Body(CivilianCarModel car) => car.GameObject.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;

    /// <summary>
    /// Starts at t itself, so a node counts as being under itself. The layer check relies on this
    /// to leave out the card along with its children.
    /// </summary>
    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (Transform? c = t; c != null; c = c.Parent)
        {
            if (c == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Adds a parent before its children and does not look at whether nodes are active, so hidden
    /// parts such as the card's board are searched as well.
    /// </summary>
    private static void Collect(Transform t, Func<Transform, bool> match, List<Transform> into)
    {
        if (match(t))
        {
            into.Add(t);
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), match, into);
        }
    }
}
