using Springform.Engine;
using Springform.Game.Data;
using Springform.Game.Gameplay;
using Springform.Game.UI;

namespace Springform.Game.Tests.Gameplay;

/// <summary>
/// A small runner level built in code on a headless host, shaped like the shipped rig:
/// a rig with a path follower, the steering object, the runner with its stack, a model child and
/// the mould, the spring controller; the game controller with three model cakes and HUD pictures;
/// a screen manager with the start and completed screens; two virtual cameras. Frames are one
/// physics step long (0.02 s), so a trigger placed before a frame is entered in that frame.
/// Nothing moves along x unless a test gives the pieces or the rig a speed.
/// </summary>
internal sealed class RunFixture : IDisposable
{
    public const float Frame = 0.02f;

    public const float OffsetX = 2f;
    public const float BaseSpring = 40f;
    public const float BaseDamper = 1f;
    public const float SpringStep = 4f;
    public const float DamperStep = 0.5f;
    public const float LayerOffset = 0.5f;

    /// <summary>The mould's world position; the row is laid out from here along +x.</summary>
    public static readonly Vec3 FormAt = new(0f, 0.5f, 0.25f);

    public RunFixture(int level = 1, float pieceSpeed = 0f, float rigSpeed = 0f, bool springs = true)
    {
        Prefs = new PrefsStoreBackend(null);
        Prefs.SetInt("User_Level", level);
        Host = new HeadlessHost(GameAssembly.CreateOptions(prefs: Prefs), frameSeconds: 0.02); // a double: 0.02f would make every frame a little short
        Scene = Host.Runtime.CreateScene("Gameplay");

        // Everything is built under an inactive holder and woken at once, as a scene file would be.
        Holder = Scene.CreateObject("Level");
        Holder.SetActive(false);

        Child("AppData").AddComponent<AppData>();

        SceneObject screens = Child("Screens");
        Screens = screens.AddComponent<CanvasManager>();
        Screens.canvas.Add(new CanvasScreen { name = "StartLevel", layer = 0 });
        Screens.canvas.Add(new CanvasScreen { name = "CompletedLevel", layer = 1 });
        Screens.initialCanvas.Add(CanvasItem.StartLevel);
        StartScreen = Child("StartScreen", screens);
        CompletedScreen = Child("CompletedScreen", screens);
        InRunDisplay = Child("InRun", active: false);

        DefaultCam = Child("DefaultCam").AddComponent<VirtualCamera>();
        DefaultCam.Priority = 10;
        SecondCam = Child("SecondCam").AddComponent<VirtualCamera>();
        SecondCam.Priority = 5;

        // Model cakes: model k has pieces "k0", "k1", "k2" with distinct identifiers per model.
        SceneObject recipes = Child("Recipes", active: false);
        CakeIdentifier[][] kinds =
        [
            [CakeIdentifier.PieceOne, CakeIdentifier.PieceOne, CakeIdentifier.PieceOne],
            [CakeIdentifier.PieceOne, CakeIdentifier.PieceTwo, CakeIdentifier.PieceThree],
            [CakeIdentifier.PieceThree, CakeIdentifier.PieceTwo, CakeIdentifier.PieceOne],
        ];
        Models = new SceneObject[3];
        Huds = new SceneObject[3];
        for (int k = 0; k < 3; k++)
        {
            Models[k] = Child("Cake" + k, recipes);
            for (int i = 0; i < 3; i++) Layer(k.ToString(System.Globalization.CultureInfo.InvariantCulture) + i, kinds[k][i], Models[k]);
            Huds[k] = Child("Hud" + k, active: false);
        }

        MoveControllerObject = Child("MoveController");
        MoveControllerObject.AddComponent<PathFollower>().Speed = pieceSpeed;

        Rig = Child("Rig");
        RigFollower = Rig.AddComponent<PathFollower>();
        RigFollower.Speed = rigSpeed;
        SceneObject steering = Child("Steering", Rig);
        Steering = steering.AddComponent<Move>();
        Steering.SpeedHorizontal = 0f;

        Runner = Child("Runner", steering);
        Stack = Runner.AddComponent<AlligneCake>();
        PhysicsBody(Runner, kinematic: true);
        RunnerCollider = Box(Runner, 1f, trigger: true);
        RunnerCollider.Center = new Vec3(-6f, 0f, 0f);
        Child("Model", Runner);

        Form = Child("Form", Runner);
        Form.Tag = "Form";
        Form.Transform.Position = FormAt;
        FormCollider = Box(Form, 1f, trigger: true);
        Mould = Form.AddComponent<CakeCollector>();
        MouldPiece = Form.AddComponent<IngredientBehavior>();
        Bottom = Layer("Bottom", CakeIdentifier.PieceOne, Form, active: false);
        Mid = Layer("Mid", CakeIdentifier.PieceOne, Form, active: false);
        Top = Layer("Top", CakeIdentifier.PieceOne, Form, active: false);
        MouldPiece.StackedIngredients.AddRange([Bottom, Mid, Top]);
        MouldPiece.Player = Runner; // the mould does not register itself: its runner is a scene value
        MouldPiece.DustEffect = Child("MouldDust", Form, active: false);
        SceneObject kinds3 = Child("Kinds", recipes);
        Set(Mould, "IngredientCake", new List<SceneObject> { Child("One", kinds3), Child("Two", kinds3), Child("Three", kinds3) });
        Set(Mould, "bottom", Bottom);
        Set(Mould, "mid", Mid);
        Set(Mould, "top", Top);

        SpringController = Child("SpringController", steering);
        SpringController.Transform.Position = new Vec3(-1f, FormAt.Y, FormAt.Z);
        PhysicsBody(SpringController, kinematic: true);
        SpringJoint baseJoint = SpringController.AddComponent<SpringJoint>();
        baseJoint.Spring = springs ? BaseSpring : 0f;
        baseJoint.Damper = springs ? BaseDamper : 0f;

        Stack.Form = Form;
        Set(Stack, "OffsetX", OffsetX);
        Set(Stack, "SpringController", SpringController);
        Set(Stack, "ValueToDecreaseSpring", springs ? SpringStep : 0f);
        Set(Stack, "ValueToIncreaseDamper", springs ? DamperStep : 0f);

        Controller = Child("GameController").AddComponent<GameController>();
        Controller.Player = Runner;
        Controller.MoveController = MoveControllerObject;
        Controller.MovementController = Rig;
        Controller.HorizontalSpeedController = steering;
        Controller.Canvas = InRunDisplay;
        Controller.DefaultCam = DefaultCam;
        Controller.SecondCam = SecondCam;
        Controller.CakeToConstruct = Models;
        Controller.HudOfCakes = Huds;

        PieceTemplate = MakePieceTemplate("Piece", "BaseOfCake", CakeIdentifier.PieceOne);

        Holder.SetActive(true);
        Screens.GetCanvas(CanvasItem.StartLevel)!.AddScreen(StartScreen);
        Screens.GetCanvas(CanvasItem.CompletedLevel)!.AddScreen(CompletedScreen);
        Host.Step(); // the first frame: every Start, time frozen, recipe chosen
    }

    public HeadlessHost Host { get; }
    public PrefsStoreBackend Prefs { get; }
    public Scene Scene { get; }
    public SceneObject Holder { get; }
    public CanvasManager Screens { get; }
    public SceneObject StartScreen { get; }
    public SceneObject CompletedScreen { get; }
    public SceneObject InRunDisplay { get; }
    public VirtualCamera DefaultCam { get; }
    public VirtualCamera SecondCam { get; }
    public SceneObject[] Models { get; }
    public SceneObject[] Huds { get; }
    public SceneObject MoveControllerObject { get; }
    public SceneObject Rig { get; }
    public PathFollower RigFollower { get; }
    public Move Steering { get; }
    public SceneObject Runner { get; }
    public BoxCollider RunnerCollider { get; }
    public AlligneCake Stack { get; }
    public SceneObject Form { get; }
    public BoxCollider FormCollider { get; }
    public CakeCollector Mould { get; }
    public IngredientBehavior MouldPiece { get; }
    public SceneObject Bottom { get; }
    public SceneObject Mid { get; }
    public SceneObject Top { get; }
    public SceneObject SpringController { get; }
    public GameController Controller { get; }

    /// <summary>A piece template (not in the scene) like the shipped ones: body, spring, box, identifier, behaviour, dust child.</summary>
    public SceneObject PieceTemplate { get; }

    public IReadOnlyList<SceneObject> Cake => Stack.Cake;

    /// <summary>The first touch: starts the run (time scale 1). The finger is lifted again afterwards.</summary>
    public void StartRun()
    {
        Host.PointerDown(new Vec2(100f, 100f));
        Host.Step();
        Host.PointerUp();
        Host.Step();
    }

    /// <summary>Spawns <paramref name="count"/> pieces through the stack, as ingredient factories do.</summary>
    public List<SceneObject> Spawn(int count)
    {
        var spawned = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            Stack.AddIngredient(PieceTemplate);
            spawned.Add(Stack.ChildObject!);
        }
        return spawned;
    }

    public SceneObject SpawnFrom(SceneObject template)
    {
        Stack.AddIngredient(template);
        return Stack.ChildObject!;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the fixture a test holds, beside its other helpers.")]
    public SceneObject MakePieceTemplate(string name, string tag, CakeIdentifier id)
    {
        var t = new SceneObject(name) { Tag = tag };
        Rigidbody body = t.AddComponent<Rigidbody>();
        body.UseGravity = false;
        t.AddComponent<SpringJoint>();
        t.AddComponent<BoxCollider>().Size = new Vec3(0.8f);
        t.AddComponent<CakeID>().cakeIdentifier = id;
        IngredientBehavior piece = t.AddComponent<IngredientBehavior>();
        piece.Offset = LayerOffset;
        var dust = new SceneObject("Dust");
        dust.SetActive(false);
        dust.SetParent(t, worldPositionStays: false);
        piece.DustEffect = dust;
        return t;
    }

    /// <summary>A top template: a layer with a box, an identifier and a behaviour, as top factories hand out.</summary>
    public static SceneObject MakeTopTemplate(string name, CakeIdentifier id)
    {
        var t = new SceneObject(name) { Tag = "CakeLayer" };
        t.AddComponent<BoxCollider>().Size = new Vec3(0.8f);
        t.AddComponent<CakeID>().cakeIdentifier = id;
        t.AddComponent<IngredientBehavior>().Offset = LayerOffset;
        return t;
    }

    /// <summary>A cake layer outside the row (recipe pieces, made layers): an identifier and a behaviour, tagged like the mould so it does not register.</summary>
    public SceneObject LayerObject(string name, CakeIdentifier id)
    {
        SceneObject o = Object(name, Vec3.Zero, "Form");
        o.AddComponent<CakeID>().cakeIdentifier = id;
        o.AddComponent<IngredientBehavior>();
        return o;
    }

    /// <summary>Replaces the level's recipe.</summary>
    public void SetRecipe(params CakeIdentifier[] ids)
    {
        Controller.IngredientsToCollect.Clear();
        for (int i = 0; i < ids.Length; i++) Controller.IngredientsToCollect.Add(LayerObject("Recipe" + i, ids[i]));
    }

    /// <summary>A live root object in the scene (after the build).</summary>
    public SceneObject Object(string name, Vec3 position, string tag = "Untagged")
    {
        SceneObject o = Scene.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        return o;
    }

    /// <summary>A static trigger box (factory, obstacle, finish line, end block) at <paramref name="position"/>.</summary>
    public SceneObject TriggerBox(string name, string tag, Vec3 position, float size = 0.5f)
    {
        SceneObject o = Object(name, position, tag);
        Box(o, size, trigger: true);
        return o;
    }

    /// <summary>A factory built inactive, configured, then woken at <paramref name="position"/>.</summary>
    public SceneObject Factory(FactoryBehavior.FactoryType kind, Vec3 position, SceneObject? ingredient = null, SceneObject? top = null, SceneObject? ultimateTop = null)
    {
        SceneObject o = Object("Factory" + kind, position, "Factory");
        o.SetActive(false);
        Box(o, 0.5f, trigger: true);
        FactoryBehavior f = o.AddComponent<FactoryBehavior>();
        f.factoryType = kind;
        f.Ingredient = ingredient;
        f.CakeTop = top;
        f.CakeUltimateTop = ultimateTop;
        o.AddComponent<Animator>();
        o.SetActive(true);
        return o;
    }

    /// <summary>A moving object (kinematic body, solid box) that enters whatever trigger it is put into.</summary>
    public SceneObject Mover(string name, string tag, Vec3 position)
    {
        SceneObject o = Object(name, position, tag);
        PhysicsBody(o, kinematic: true);
        Box(o, 0.5f, trigger: false);
        return o;
    }

    public int Logged(string exactText) => Host.LogCount(exactText);

    /// <summary>The three verification messages, in the order they were logged.</summary>
    public string[] Verdicts() => Host.LogLines
        .Select(l => l.Text)
        .Where(t => t.StartsWith("Bolo ", StringComparison.Ordinal))
        .ToArray();

    /// <summary>Sets a configuration field by the name a scene file would use.</summary>
    public static void Set(Component c, string field, object? value)
    {
        System.Reflection.FieldInfo f = SerializedFields.Find(c.GetType(), field)
            ?? throw new InvalidOperationException($"{c.GetType().Name} has no field {field}");
        f.SetValue(c, value);
    }

    public static T Get<T>(Component c, string field)
    {
        System.Reflection.FieldInfo f = SerializedFields.Find(c.GetType(), field)
                                        ?? c.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
                                        ?? throw new InvalidOperationException($"{c.GetType().Name} has no field {field}");
        return (T)f.GetValue(c)!;
    }

    public static Rigidbody PhysicsBody(SceneObject o, bool kinematic)
    {
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.IsKinematic = kinematic;
        return rb;
    }

    public static BoxCollider Box(SceneObject o, float size, bool trigger)
    {
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = new Vec3(size);
        box.IsTrigger = trigger;
        return box;
    }

    private SceneObject Child(string name, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(name);
        if (!active) o.SetActive(false);
        o.SetParent(parent ?? Holder, worldPositionStays: false);
        return o;
    }

    private SceneObject Layer(string name, CakeIdentifier id, SceneObject parent, bool active = true)
    {
        SceneObject o = Child(name, parent, active);
        o.AddComponent<CakeID>().cakeIdentifier = id;
        o.AddComponent<IngredientBehavior>();
        return o;
    }

    public void Dispose() => Host.Dispose();
}
