/*
 * Builds the demo world in one pass of Build, with Mat, Prim and Label as small factories for
 * materials, shapes and texts. The order follows the references: materials come before the shapes
 * that share them, the player and the price pad before the cameras and the interface that follow
 * them, and the overview camera before the controls that switch to it. Once built, the scene is
 * run by the components attached here, such as DemoPlayer, DemoWalker and DemoControls. Sizes and
 * positions are plain numbers that depend on each other, so moving one object often means moving
 * its neighbours.
 */
using System.Numerics;
using Engine;

namespace Showcase;

/// <summary>
/// A small shop floor built in code: lit primitives, labels, a capsule walked with WASD or the arrows and
/// followed by a virtual camera, figures walking, carrying and reaching, a confetti fountain, and the
/// interface over it all (see <see cref="DemoInterface"/>).
/// </summary>
public static class DemoScene
{
    public static void Build(Runtime runtime)
    {
        Application.targetFrameRate = 60;
        RenderSettings.skybox = new Material(new Color(0.86f, 0.91f, 0.97f)) { name = "Sky", gradient = true, topColor = new Color(0.33f, 0.55f, 0.88f) };
        RenderSettings.ambientLight = new Color(0.36f, 0.38f, 0.45f);

        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.9f);
        light.intensity = 0.78f;

        // Each material is made once and shared by the objects that use it, so changing red, for
        // example, recolours products, ball and customer together.
        var floor = Mat("Floor", 0.8f, 0.76f, 0.68f);
        var wall = Mat("Wall", 0.93f, 0.92f, 0.88f);
        var wood = Mat("Wood", 0.62f, 0.45f, 0.3f);
        var teal = Mat("Teal", 0.15f, 0.55f, 0.6f);
        var red = Mat("Red", 0.88f, 0.27f, 0.25f);
        var yellow = Mat("Yellow", 0.98f, 0.8f, 0.25f);
        var green = Mat("Green", 0.35f, 0.72f, 0.36f);
        var blue = Mat("Blue", 0.26f, 0.45f, 0.85f);
        var cardboard = Mat("Cardboard", 0.78f, 0.6f, 0.38f);
        var skin = Mat("Skin", 0.96f, 0.78f, 0.64f);
        var dark = Mat("Dark", 0.22f, 0.24f, 0.3f);
        var pad = new Material(new Color(0.2f, 0.75f, 0.4f), lit: false) { name = "Pad" };

        // A plane is 10 units wide at scale 1, so 2.4 gives the 24 units between the walls at -12
        // and 12.
        Prim("Floor", PrimitiveType.Plane, new Vector3(0, 0, 0), new Vector3(2.4f, 1, 2.4f), floor);
        Prim("Back Wall", PrimitiveType.Cube, new Vector3(0, 1.5f, 12f), new Vector3(24f, 3f, 0.3f), wall);
        Prim("Left Wall", PrimitiveType.Cube, new Vector3(-12f, 0.6f, 0f), new Vector3(0.3f, 1.2f, 24f), wall);
        Prim("Right Wall", PrimitiveType.Cube, new Vector3(12f, 0.6f, 0f), new Vector3(0.3f, 1.2f, 24f), wall);

        for (int i = 0; i < 3; i++)
        {
            // Gives -7, -2.5 and 2: shelves 3 wide with gaps of 1.5.
            float x = -7f + i * 4.5f;
            Prim($"Shelf {i + 1}", PrimitiveType.Cube, new Vector3(x, 0.8f, 7f), new Vector3(3f, 1.6f, 0.8f), wood);
            var goods = new[] { red, yellow, green, blue };
            // The products rest on the shelf: its top is at 1.6, and a cube of 0.5 centred at 1.85
            // starts there. Adding i shifts the colours, so the shelves begin with red, yellow and
            // green.
            for (int k = 0; k < 4; k++)
                Prim($"Product {i + 1}.{k + 1}", PrimitiveType.Cube, new Vector3(x - 1.1f + k * 0.73f, 1.85f, 7f), new Vector3(0.5f, 0.5f, 0.5f), goods[(k + i) % 4]);
        }
        Prim("Counter", PrimitiveType.Cube, new Vector3(-7f, 0.55f, -3f), new Vector3(2.5f, 1.1f, 1.2f), teal);
        // Stands on the counter, whose top is at 1.1: centre 1.3 less half of 0.4.
        Prim("Register", PrimitiveType.Cube, new Vector3(-7.5f, 1.3f, -3f), new Vector3(0.7f, 0.4f, 0.5f), dark);
        // Cylinders and capsules are 2 units tall at scale 1, so the height of the centre equals
        // the vertical scale when they stand on the floor.
        Prim("Column", PrimitiveType.Cylinder, new Vector3(9f, 1.5f, -6f), new Vector3(0.8f, 1.5f, 0.8f), wall);
        Prim("Ball", PrimitiveType.Sphere, new Vector3(4f, 0.6f, -2f), new Vector3(1.2f, 1.2f, 1.2f), red);
        Prim("Barrel", PrimitiveType.Cylinder, new Vector3(6f, 0.5f, -3f), new Vector3(0.9f, 0.5f, 0.9f), blue);
        var pricePad = Prim("Price Pad", PrimitiveType.Quad, new Vector3(2.5f, 0.02f, 3.5f), new Vector3(1.6f, 1.6f, 1f), pad);
        // A quad stands upright until turned. Lying flat, it is kept 0.02 above the floor so that
        // the two surfaces don't flicker through each other.
        pricePad.transform.eulerAngles = new Vector3(90f, 0f, 0f);

        // Just in front of the back wall, whose face is at 11.85.
        Label("Sign", "MERIDAX MARKET", new Vector3(0, 2.2f, 11.8f), 1.1f, new Color(0.1f, 0.42f, 0.48f), billboard: false);
        Label("Price", "$1.5K", new Vector3(2.5f, 0.9f, 3.5f), 0.6f, new Color(0.05f, 0.3f, 0.12f), billboard: true);
        Label("Euro", "Fresh fruit  2,50 €", new Vector3(-2.5f, 2.6f, 7f), 0.4f, new Color(0.2f, 0.2f, 0.25f), billboard: true);
        // lying on the floor, readable from above
        Label("Hint", "WASD, arrows or drag: walk     C: camera     Space: chime", new Vector3(0f, 0.02f, -2.4f), 0.42f, new Color(0.3f, 0.27f, 0.22f), billboard: false)
            .transform.eulerAngles = new Vector3(90f, 0f, 0f);

        var player = Prim("Player", PrimitiveType.Capsule, new Vector3(0, 0.9f, 0), new Vector3(0.8f, 0.9f, 0.8f), yellow);
        Prim("Visor", PrimitiveType.Cube, new Vector3(0, 0.35f, 0.35f), new Vector3(0.6f, 0.25f, 0.3f), dark).transform.SetParent(player.transform, false);
        // Local to the capsule and multiplied by its scale; these two lines decide the visor's
        // final place and size. It sits on the +z side, the way DemoPlayer faces when walking.
        player.transform.Find("Visor")!.localPosition = new Vector3(0, 0.45f, 0.45f);
        player.transform.Find("Visor")!.localScale = new Vector3(0.7f, 0.16f, 0.35f);
        // Its default bounds of 11 keep the capsule, 0.4 in radius, short of the side walls' faces
        // at 11.85.
        var walking = player.AddComponent<DemoPlayer>();
        var youLabel = Label("You", "You", Vector3.Zero, 0.4f, new Color(0.12f, 0.14f, 0.3f), billboard: true);
        youLabel.transform.SetParent(player.transform, false);
        youLabel.transform.localPosition = new Vector3(0, 1.4f, 0);
        // 1 / 0.8 is 1.25 and 1 / 0.9 is about 1.11, so these follow any change to the player's
        // scale.
        youLabel.transform.localScale = new Vector3(1.25f, 1.11f, 1.25f); // undo the capsule's scale

        var walker = HumanoidBuilder.Create("Worker", blue, skin, dark);
        var carried = Prim("Carried Box", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.55f, 0.4f, 0.45f), cardboard);
        carried.transform.SetParent(walker.transform.Find("Body"), false);
        carried.transform.localPosition = new Vector3(0, 1.2f, 0.55f);
        // Hidden at the start; DemoWalker gets the reference below.
        carried.SetActive(false);
        var walk = walker.AddComponent<DemoWalker>();
        walk.center = new Vector3(5f, 0f, 2f);
        walk.box = carried;

        var shopper = HumanoidBuilder.Create("Customer", red, skin, blue);
        // In front of the middle shelf, 0.7 from its face at 6.6.
        shopper.transform.position = new Vector3(-2.5f, 0f, 5.9f);
        shopper.AddComponent<DemoShopper>();

        var fountain = new GameObject("Confetti");
        fountain.transform.position = new Vector3(8f, 0.2f, 8f);
        var confetti = fountain.AddComponent<ParticleSystem>();
        confetti.duration = 2f;
        // Adds about 12 pieces over the 2 seconds to the burst of 40 at the start.
        confetti.rateOverTime = 6f;
        confetti.bursts = new[] { new ParticleBurst(0f, 40) };
        confetti.startSpeed = new FloatRange(4.5f, 7f);
        confetti.startLifetime = new FloatRange(1.8f, 2.6f);
        confetti.startSize = new FloatRange(0.2f, 0.34f);
        confetti.shapeAngle = 22f;
        confetti.gravityModifier = 0.7f;
        confetti.startColors = new[] { red.color, yellow.color, green.color, blue.color, Color.white };
        confetti.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        confetti.sizeOverLifetimeEnd = 0.5f;
        confetti.Play();

        var cameraObject = new GameObject("Main Camera") { tag = Engine.Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Engine.Camera>();
        camera.blendTime = 1.2f;

        var follow = new GameObject("Follow Camera").AddComponent<VirtualCamera>();
        follow.Follow = player.transform;
        follow.LookAt = player.transform;
        follow.followOffset = new Vector3(0f, 7.5f, -8.5f);
        follow.followDamping = 0.15f;
        follow.fieldOfView = 55f;
        // DemoControls moves the overview camera between 0 and 20 and the higher priority wins, so
        // this value has to stay between those two.
        follow.Priority = 10;

        // An empty object, since LookAt needs a transform to aim at.
        var focus = new GameObject("Overview Focus");
        focus.transform.position = new Vector3(0f, 0f, 3f);
        var overview = new GameObject("Overview Camera").AddComponent<VirtualCamera>();
        overview.transform.position = new Vector3(15f, 15f, -13f);
        overview.LookAt = focus.transform;
        overview.fieldOfView = 50f;
        overview.Priority = 0;

        // Needs the player and the pad to exist. Until the stick is assigned, DemoPlayer reads the
        // keys directly.
        walking.joystick = DemoInterface.Build(player.transform, pricePad.transform);

        var controls = new GameObject("Demo Controls").AddComponent<DemoControls>();
        controls.overview = overview;
        controls.chimeSource = controls.gameObject.AddComponent<AudioSource>();
        // Generated in code, a short tone rising from 880 to 1320 Hz, so the demo needs no sound
        // file.
        controls.chime = AudioClip.Synthesize("Chime", new ToneSynth { waveform = Waveform.Triangle, startFrequency = 880f, endFrequency = 1320f, duration = 0.18f, volume = 0.4f });
    }

    private static Material Mat(string name, float r, float g, float b) => new(new Color(r, g, b)) { name = name };

    /// <summary>
    /// The new object has no parent, so position and scale are world values; SetParent with false
    /// later keeps the same numbers as local ones.
    /// </summary>
    private static GameObject Prim(string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.primitive = type;
        r.sharedMaterial = material;
        return go;
    }

    private static GameObject Label(string name, string text, Vector3 position, float size, Color color, bool billboard)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var l = go.AddComponent<TextLabel>();
        l.text = text;
        l.fontSize = size;
        l.color = color;
        l.billboard = billboard;
        return go;
    }
}
