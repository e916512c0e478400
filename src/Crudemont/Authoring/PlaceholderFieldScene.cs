/*
 * Builds a whole oil field in code from primitive meshes, models, particle emitters and one
 * sprite, without authored scene data. The definition holds the scene's name and the build
 * callback; running that callback sets up the game services, then calls one builder after another.
 * The builders pass nothing to each other and keep no references, so what ties them together is
 * the agreement of the world positions handed out in one place. A typical builder makes a root
 * object, moves it into place and hangs parts on it in local coordinates. Movement comes from the
 * components and emitters attached along the way.
 */
using System.Numerics;
using Crudemont.Placeholder;
using Derrick;
using static Crudemont.Authoring.ScenePieces;

namespace Crudemont.Authoring;

/// <summary>
/// A stand-in oil field until the real one is authored: a sandy plot with a derrick, a nodding pump jack under
/// its oil badge, a storage tank, barrels, a tanker truck paid in a fountain of coins and a few workers on soft
/// shadows, seen from behind and above.
/// </summary>
public static class PlaceholderFieldScene
{
    public const string Name = "PlaceholderField";

    public static readonly Color SkyColor = new(0.56f, 0.76f, 0.90f);

    /// <summary>Degrees per second of the pump jack's crank; its beam nods once per turn.</summary>
    public const float CrankDegreesPerSecond = 72f;

    private static readonly Color DarkSand = new(0.74f, 0.58f, 0.38f);
    private static readonly Color Concrete = new(0.62f, 0.62f, 0.60f);
    private static readonly Color Rust = new(0.72f, 0.24f, 0.14f);
    private static readonly Color Steel = new(0.42f, 0.44f, 0.48f);
    private static readonly Color DarkSteel = new(0.20f, 0.21f, 0.24f);
    private static readonly Color PumpYellow = new(0.98f, 0.74f, 0.12f);
    private static readonly Color TankWhite = new(0.92f, 0.93f, 0.94f);
    private static readonly Color CabRed = new(0.84f, 0.16f, 0.14f);
    private static readonly Color Tyre = new(0.09f, 0.09f, 0.10f);
    private static readonly Color Shrub = new(0.45f, 0.58f, 0.26f);
    private static readonly Color FlameOrange = new(1.00f, 0.62f, 0.16f);

    /// <summary>
    /// Only the method reference is stored here, so creating the definition builds nothing; the
    /// objects appear when the callback is run.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(Scene scene)
    {
        GameServices.Build();
        BuildCameraAndLight();
        BuildGround();
        BuildDerrick(new Vector3(-8f, 0f, 7f));
        // Only this jack gets a pipeline, because it stands at yaw 0 and the pipe then runs
        // straight towards the truck.
        BuildPumpJack(new Vector3(4f, 0f, 5f), 0f, withPipeline: true);
        BuildPumpJack(new Vector3(13.5f, 0f, 9f), -35f, withPipeline: false);
        BuildStorageTanks(new Vector3(-13f, 0f, -3f));
        BuildBarrels(new Vector3(-2.5f, 0f, -5f));
        BuildTruck(new Vector3(9f, 0f, -7f));
        // The fountain and the badge below are separate root objects at world positions, not
        // children of the truck and the jack. They repeat the X and Z of those two, so moving the
        // truck or the first jack means changing these lines as well.
        BuildCoinFountain(new Vector3(9f, 3.4f, -7f));
        BuildBadge(new Vector3(4f, 6.2f, 5f));
        BuildPeople();
        BuildShrubs();
        BuildFlareStack(new Vector3(-15.5f, 0f, 11f));
    }

    private static void BuildCameraAndLight()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The camera stands on the negative Z side and looks about 44 degrees down (30.5 of drop
        // over 32 of depth) from roughly 44 units away. The far clip of 200 therefore leaves ample
        // room behind the plot.
        cameraObject.Transform.Position = new Vector3(0f, 30.5f, -31f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 1f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.NearClip = 0.5f;
        camera.FarClip = 200f;
        camera.ClearColor = SkyColor;

        // From high up behind the camera on the left: the faces turned to the camera are lit, the right sides shaded.
        Sun(new Vector3(0.45f, -1f, 0.55f));
    }

    private static void BuildGround()
    {
        // The slab is 1.5 thick and centred at -0.75, which puts its top at exactly Y 0. The
        // builders count their heights from that level, so a change in thickness needs a matching
        // change in the centre.
        Part("Ground", null, MeshShape.Box, new Vector3(0f, -0.75f, 0f), new Vector3(40f, 1.5f, 34f), Palette.Sand);
        // Darker sand where the trucks drive, and a concrete pad under the derrick.
        Part("Truck Track", null, MeshShape.Plane, new Vector3(2f, 0.01f, -7f), new Vector3(3.4f, 1f, 0.36f), DarkSand);
        // Both flat patches float a little above Y 0, because a plane level with the slab's top
        // would flicker against it.
        Part("Derrick Pad", null, MeshShape.Plane, new Vector3(-8f, 0.02f, 7f), new Vector3(0.8f, 1f, 0.8f), Concrete);
    }

    private static void BuildDerrick(Vector3 at)
    {
        var derrick = new SceneObject("Derrick");
        derrick.Transform.Position = at;
        const float height = 11f;
        const float baseHalf = 2.2f;
        const float topHalf = 0.6f;
        // The legs move in by 1.6 over a height of 11, so the lean is atan(1.6 / 11), about 8.3
        // degrees.
        float lean = MathF.Atan((baseHalf - topHalf) / height) * Rotation.RadToDeg;
        for (int corner = 0; corner < 4; corner++)
        {
            // The corner number gives the two signs: 0 is (-, -), 1 is (+, -), 2 is (-, +) and 3
            // is (+, +).
            float sx = corner % 2 == 0 ? -1f : 1f;
            float sz = corner < 2 ? -1f : 1f;
            // A box is placed by its centre, so a leg sits at the half-width found at mid-height,
            // (2.2 + 0.6) / 2 = 1.4. Leaning on two axes makes it about 2 percent longer than the
            // tower is high, hence the 1.02 in its length.
            float middle = (baseHalf + topHalf) * 0.5f;
            // Each leg leans in towards the crown on both axes.
            Part("Leg", derrick.Transform, MeshShape.Box, new Vector3(sx * middle, height * 0.5f, sz * middle),
                new Vector3(0.3f, height * 1.02f, 0.3f), Rust, new Vector3(-sz * lean, 0f, sx * lean));
        }
        // The braces stand at one to four fifths of the height, leaving out the foot and the
        // crown.
        for (int level = 1; level <= 4; level++)
        {
            float y = level * height / 5f;
            // The half-width shrinks in a straight line with height so the braces meet the leaning
            // legs. Level 2 gives y = 4.4 and half = 2.2 - 1.6 * 0.4 = 1.56, so its braces are
            // 3.12 long.
            float half = baseHalf + (topHalf - baseHalf) * (y / height);
            Part("Brace", derrick.Transform, MeshShape.Box, new Vector3(0f, y, -half), new Vector3(half * 2f, 0.18f, 0.18f), Rust);
            Part("Brace", derrick.Transform, MeshShape.Box, new Vector3(0f, y, half), new Vector3(half * 2f, 0.18f, 0.18f), Rust);
            Part("Brace", derrick.Transform, MeshShape.Box, new Vector3(-half, y, 0f), new Vector3(0.18f, 0.18f, half * 2f), Rust);
            Part("Brace", derrick.Transform, MeshShape.Box, new Vector3(half, y, 0f), new Vector3(0.18f, 0.18f, half * 2f), Rust);
        }
        Part("Floor", derrick.Transform, MeshShape.Box, new Vector3(0f, 1.1f, 0f), new Vector3(4.2f, 0.25f, 4.2f), Steel);
        Part("Crown", derrick.Transform, MeshShape.Box, new Vector3(0f, height + 0.3f, 0f), new Vector3(1.8f, 0.6f, 1.8f), DarkSteel);
        // The pipe is centred at 6.5 and reaches 4.7 either way, from 1.8 up to 11.2, so its upper
        // end is hidden inside the crown, which starts at 11.
        Part("Drill Pipe", derrick.Transform, MeshShape.Cylinder, new Vector3(0f, height * 0.5f + 1f, 0f), new Vector3(0.22f, height * 0.5f - 0.8f, 0.22f), Steel);
        Part("Dog House", derrick.Transform, MeshShape.Box, new Vector3(3.6f, 1f, -1f), new Vector3(2.2f, 2f, 2.6f), TankWhite);
    }

    private static void BuildPumpJack(Vector3 at, float yawDegrees, bool withPipeline)
    {
        var jack = new SceneObject("Pump Jack");
        jack.Transform.Position = at;
        jack.Transform.EulerAngles = new Vector3(0f, yawDegrees, 0f);
        Part("Skid", jack.Transform, MeshShape.Box, new Vector3(0f, 0.2f, 0f), new Vector3(7f, 0.4f, 1.8f), DarkSteel);
        Part("Samson Post", jack.Transform, MeshShape.Box, new Vector3(0f, 2f, -0.5f), new Vector3(0.35f, 3.6f, 0.35f), PumpYellow, new Vector3(-10f, 0f, 0f));
        Part("Samson Post", jack.Transform, MeshShape.Box, new Vector3(0f, 2f, 0.5f), new Vector3(0.35f, 3.6f, 0.35f), PumpYellow, new Vector3(10f, 0f, 0f));

        // The beam, horse head and bearing hang on this pivot so that they rock as one about the
        // top of the posts. The horse head lies on the +X side, above the well head at X 4.
        var pivot = new SceneObject("Beam Pivot", jack.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, 3.9f, 0f);
        var rocker = pivot.AddComponent<Rocker>();
        rocker.Axis = Vector3.UnitZ;
        rocker.AmplitudeDegrees = 16f;
        // One full turn at 72 degrees per second takes 360 / 72 = 5 seconds. Taking the period
        // from the crank's speed keeps beam and crank in step; the speed must not be zero, as it
        // is the divisor.
        rocker.PeriodSeconds = 360f / CrankDegreesPerSecond;
        Part("Walking Beam", pivot.Transform, MeshShape.Box, new Vector3(0.4f, 0f, 0f), new Vector3(6.2f, 0.45f, 0.5f), PumpYellow);
        Part("Horse Head", pivot.Transform, MeshShape.Box, new Vector3(3.6f, -0.5f, 0f), new Vector3(0.9f, 1.6f, 0.6f), PumpYellow);
        Part("Bearing", pivot.Transform, MeshShape.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.45f, 0.5f), DarkSteel, new Vector3(90f, 0f, 0f));

        Part("Gear Box", jack.Transform, MeshShape.Box, new Vector3(-2.6f, 1.1f, 0f), new Vector3(1.2f, 1.4f, 1f), DarkSteel);
        var crank = new SceneObject("Crank", jack.Transform);
        crank.Transform.LocalPosition = new Vector3(-2.6f, 1.4f, 0f);
        var spinner = crank.AddComponent<Spinner>();
        spinner.Axis = Vector3.UnitZ;
        spinner.DegreesPerSecond = -CrankDegreesPerSecond;
        // The gear box ends at Z -0.5. At Z -0.65 the arm, and the slightly thicker
        // counterweights, turn just in front of that face without cutting into it.
        Part("Crank Arm", crank.Transform, MeshShape.Box, new Vector3(0f, 0f, -0.65f), new Vector3(1.9f, 0.35f, 0.2f), Rust);
        Part("Counterweight", crank.Transform, MeshShape.Cylinder, new Vector3(-0.8f, 0f, -0.65f), new Vector3(0.9f, 0.14f, 0.9f), Rust, new Vector3(90f, 0f, 0f));
        Part("Counterweight", crank.Transform, MeshShape.Cylinder, new Vector3(0.8f, 0f, -0.65f), new Vector3(0.9f, 0.14f, 0.9f), Rust, new Vector3(90f, 0f, 0f));

        Part("Well Head", jack.Transform, MeshShape.Cylinder, new Vector3(4f, 0.6f, 0f), new Vector3(0.5f, 0.6f, 0.5f), Steel);
        // The pipe runs from local Z -0.4 to -9.6. For the jack at (4, 0, 5) that ends at world Z
        // -4.6, just short of the truck standing at Z -7; on a turned jack it would head off at an
        // angle.
        if (withPipeline)
        {
            Part("Pipeline", jack.Transform, MeshShape.Cylinder, new Vector3(4f, 0.2f, -5f), new Vector3(0.3f, 4.6f, 0.3f), Steel, new Vector3(90f, 0f, 0f));
        }
    }

    private static void BuildStorageTanks(Vector3 at)
    {
        var tanks = new SceneObject("Storage");
        tanks.Transform.Position = at;
        // A cylinder's Y scale is half its height, so a scale of 2 centred at Y 2 stands on the
        // ground and ends at 4. The roof is a flattened sphere centred on that rim, and only its
        // upper half shows, as a dome 0.5 high.
        Part("Tank", tanks.Transform, MeshShape.Cylinder, new Vector3(0f, 2f, 0f), new Vector3(4.5f, 2f, 4.5f), TankWhite);
        Part("Tank Roof", tanks.Transform, MeshShape.Sphere, new Vector3(0f, 4f, 0f), new Vector3(4.5f, 1f, 4.5f), TankWhite);
        // The band is 0.06 wider than the tank, so it stands out from the wall instead of sharing
        // its surface.
        Part("Tank Band", tanks.Transform, MeshShape.Cylinder, new Vector3(0f, 2.6f, 0f), new Vector3(4.56f, 0.15f, 4.56f), Palette.BarrelRed);
        Part("Gas Sphere", tanks.Transform, MeshShape.Sphere, new Vector3(5.2f, 2.4f, 1.5f), new Vector3(3f, 3f, 3f), TankWhite);
        for (int i = 0; i < 4; i++)
        {
            // The legs stand at 45, 135, 225 and 315 degrees on a circle of radius 1.1. The 5.2
            // and 1.5 below repeat the sphere's centre, so the legs must be moved along with it.
            float angle = i * MathF.PI / 2f + MathF.PI / 4f;
            Part("Sphere Leg", tanks.Transform, MeshShape.Cylinder, new Vector3(5.2f + MathF.Cos(angle) * 1.1f, 0.6f, 1.5f + MathF.Sin(angle) * 1.1f),
                new Vector3(0.2f, 0.6f, 0.2f), Steel);
        }
    }

    /// <summary>
    /// The position given is the centre of the first barrel, not of the pile; the rows grow from it
    /// towards +X and +Z.
    /// </summary>
    private static void BuildBarrels(Vector3 at)
    {
        var barrels = new SceneObject("Barrels");
        barrels.Transform.Position = at;
        const float spacing = 0.95f;
        for (int row = 0; row < 2; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                // Red falls on columns 0 and 3 of the first row and column 2 of the second, which
                // keeps red barrels from standing side by side.
                var colour = (row + column) % 3 == 0 ? Palette.BarrelRed : Palette.BarrelBlue;
                Part("Barrel", barrels.Transform, MeshShape.Cylinder, new Vector3(column * spacing, 0.6f, row * spacing), new Vector3(0.85f, 0.6f, 0.85f), colour);
            }
        }
        for (int column = 0; column < 3; column++)
        {
            // The upper barrels are shifted by half a spacing both ways, so they rest over the gap
            // between four lower ones. Those are 1.2 high, so the centres lie at 1.2 + 0.6 = 1.8.
            Part("Barrel", barrels.Transform, MeshShape.Cylinder, new Vector3(column * spacing + spacing * 0.5f, 1.8f, spacing * 0.5f), new Vector3(0.85f, 0.6f, 0.85f), Palette.BarrelBlue);
        }
        Part("Pallet", barrels.Transform, MeshShape.Box, new Vector3(1.4f, 0.05f, 0.45f), new Vector3(4.2f, 0.1f, 2.2f), DarkSand);
    }

    private static void BuildTruck(Vector3 at)
    {
        var truck = new SceneObject("Truck");
        truck.Transform.Position = at;
        Part("Chassis", truck.Transform, MeshShape.Box, new Vector3(0f, 0.85f, 0f), new Vector3(7.4f, 0.35f, 2f), DarkSteel);
        Part("Cab", truck.Transform, MeshShape.Box, new Vector3(2.9f, 1.9f, 0f), new Vector3(1.8f, 1.8f, 2.1f), CabRed);
        // The truck faces +X. The cab's front is at 2.9 + 0.9 = 3.8, so a thin pane centred at
        // 3.81 shows just outside it.
        Part("Windscreen", truck.Transform, MeshShape.Box, new Vector3(3.81f, 2.25f, 0f), new Vector3(0.05f, 0.7f, 1.8f), DarkSteel);
        // The capsule is upright by default and is laid along the truck by the turn about Z, so
        // its Y scale sets the tanker's length.
        Part("Tanker", truck.Transform, MeshShape.Capsule, new Vector3(-0.9f, 2.05f, 0f), new Vector3(2f, 2.5f, 2f), TankWhite, new Vector3(0f, 0f, 90f));
        foreach (float x in new[] { -2.8f, -1.6f, 2.9f })
        {
            foreach (float z in new[] { -1f, 1f })
            {
                // A wheel 1.1 across centred at 0.55 just touches the ground, and the turn about X
                // points its axle across the truck.
                Part("Wheel", truck.Transform, MeshShape.Cylinder, new Vector3(x, 0.55f, z), new Vector3(1.1f, 0.2f, 1.1f), Tyre, new Vector3(90f, 0f, 0f));
            }
        }
    }

    private static void BuildPeople()
    {
        // This root stays at the origin, so the local positions given below are also world
        // positions.
        var people = new SceneObject("People");
        Person(people.Transform, "Player", new Vector3(0.5f, 0f, -9f), "Models/Player");
        Person(people.Transform, "Worker", new Vector3(2.2f, 0f, 1.6f), "Models/Worker");
        Person(people.Transform, "Worker", new Vector3(-5.5f, 0f, 2.5f), "Models/Worker");
        Person(people.Transform, "Worker", new Vector3(6.8f, 0f, -4.4f), "Models/Worker");
    }

    /// <summary>A figure made of the model's parts, standing on a soft shadow.</summary>
    private static void Person(Transform parent, string name, Vector3 feet, string modelPath)
    {
        var person = new SceneObject(name, parent);
        person.Transform.LocalPosition = feet;
        // If the load gives null, no parts are added; the person is then only a shadow and the
        // rest of the scene still gets built.
        Assets.Load<Model>(modelPath)?.AddParts(person.Transform);
        var shadow = person.AddComponent<BlobShadow>();
        shadow.Radius = 0.7f;
        shadow.Opacity = 0.45f;
    }

    private static void BuildShrubs()
    {
        var shrubs = new SceneObject("Shrubs");
        // A shrub is 0.7 high, so a centre at 0.35 rests on the ground and lower ones sink in a
        // little, by 0.1 at 0.25.
        Vector3[] spots = [new(17f, 0.3f, 2f), new(17.8f, 0.25f, 3.1f), new(-17f, 0.35f, 13f), new(8f, 0.3f, 14f), new(-4f, 0.25f, 14f), new(17f, 0.3f, -12f)];
        foreach (var spot in spots)
        {
            Part("Shrub", shrubs.Transform, MeshShape.Sphere, spot, new Vector3(1.1f, 0.7f, 1.1f), Shrub);
        }
    }

    /// <summary>A gas flare: a tall thin stack with a flame of rising particles at its tip.</summary>
    private static void BuildFlareStack(Vector3 at)
    {
        const float height = 7f;
        var stack = new SceneObject("Flare Stack");
        stack.Transform.Position = at;
        Part("Stack", stack.Transform, MeshShape.Cylinder, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.35f, height * 0.5f, 0.35f), Steel);
        Part("Stack Tip", stack.Transform, MeshShape.Cylinder, new Vector3(0f, height, 0f), new Vector3(0.5f, 0.15f, 0.5f), DarkSteel);

        var flame = Particles("Flame", stack.Transform, new Vector3(0f, height + 0.2f, 0f));
        flame.ShapeRadius = 0.15f;
        flame.ConeAngle = 14f;
        flame.EmissionRate = 45f;
        flame.StartLifetime = 0.8f;
        flame.StartSpeed = 2.4f;
        flame.StartSize = 0.6f;
        flame.StartColor = FlameOrange;
        flame.GravityModifier = -0.05f;
        // About 45 * 0.8 = 36 particles are alive at once, so the limit leaves room. Raising the
        // rate or lifetime past a product of 64 would make the limit cut the flame short.
        flame.MaxParticles = 64;
    }

    /// <summary>Coins springing up over the truck's cab and falling back, as when a load is paid for.</summary>
    private static void BuildCoinFountain(Vector3 at)
    {
        var fountain = Particles("Coin Fountain", null, at, Assets.Load<Material>("Materials/Coin"));
        fountain.ConeAngle = 25f;
        fountain.EmissionRate = 9f;
        // Under a gravity of 9.81, a coin thrown straight up at 6.5 is back at its starting height
        // after about 1.33 seconds, so coins vanish around there instead of dropping through the
        // truck. Speed, lifetime and gravity need to be tuned together.
        fountain.StartLifetime = 1.3f;
        fountain.StartSpeed = 6.5f;
        fountain.StartSize = 0.9f;
        fountain.GravityModifier = 1f;
        // About 9 * 1.3 = 12 coins are in the air at a time, half of this limit.
        fountain.MaxParticles = 24;
    }

    /// <summary>The station badge floating over the pump jack, turned to the camera like a label.</summary>
    private static void BuildBadge(Vector3 at)
    {
        var badge = new SceneObject("Oil Badge");
        badge.Transform.Position = at;
        var sprite = badge.AddComponent<SpriteRenderer>();
        sprite.Sprite = Assets.Load<Sprite>("Sprites/OilBadge");
        sprite.FaceCamera = true;
    }
}
