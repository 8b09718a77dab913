/*
 * Builds a scene that shows the game's content at stations spread along the x axis. Register files
 * several scene names that share one Build, which lays out all the stations and varies only the
 * director's starting station, its timer and its drop delay. The builder methods place template
 * copies and give them components that animate on their own each frame, so nothing here runs after
 * Build returns. GalleryDirector then moves the single camera through the array from Views, whose
 * order has to match GalleryStation. The canvas is made first because the figure, prop and katana
 * builders hang their labels on it.
 */
using System.Numerics;
using Kirvane.Content.Characters;
using Kirvane.Content.Katanas;
using Kirvane.Content.Kit;
using Kirvane.Content.Props;
using Kirvane.Content.Rooms;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Game.Persistence.Enums;
using Color = Kirvane.Engine.Rendering.Color;

namespace Kirvane.Content.Gallery;

/// <summary>
/// The content gallery scene: every character animating, every prop, every katana swinging with its trail and one
/// room of each stage theme, with labels. "ContentGallery" tours the stations; "ContentGallery.&lt;Station&gt;"
/// opens one station and stays there.
/// </summary>
public static class ContentGallery
{
    public const string SceneName = "ContentGallery";

    /// <summary>The neutral look of the gallery's studio stations.</summary>
    public static readonly StageLook StudioLook = new()
    {
        Theme = StageTheme.Dojo, DisplayName = "Studio",
        SkyTop = Color.Hex("#C9D3DE"), SkyHorizon = Color.Hex("#F1EEE8"), Fog = Color.Hex("#ECE8E1"), FogStart = 25f, FogEnd = 70f,
        Floor = Color.Hex("#B3ACA2"), Walls = Color.Hex("#E9E4DA"), Accent = Color.Hex("#B8322A"),
        SunColor = Color.Hex("#FFF6E8"), SunDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f)), SunIntensity = 0.85f,
        Ambient = Color.Hex("#5C6066"),
    };

    /// <summary>
    /// The studio stations stand 40 apart and their floors are 24 wide, which leaves a gap of 16
    /// between neighbours.
    /// </summary>
    private static readonly Vector3 EnemiesAt = new(0, 0, 0);
    private static readonly Vector3 BossesAt = new(40, 0, 0);
    private static readonly Vector3 PropsAt = new(80, 0, 0);
    private static readonly Vector3 KatanasAt = new(120, 0, 0);

    /// <summary>
    /// Spacing follows the theme's numeric value: value 0 stands at x = 200, value 2 at x = 360,
    /// clear of the last studio at x = 120.
    /// </summary>
    private static Vector3 RoomAt(StageTheme t) => new(200 + 80 * (int)t, 0, 0);

    /// <summary>Registers the tour and one scene per station.</summary>
    public static void Register(SceneManager scenes)
    {
        // A null station means the tour, and a negative delay means that no figure falls until R
        // is pressed.
        scenes.Register(SceneName, s => Build(s, null, -1f));
        foreach (var station in Enum.GetValues<GalleryStation>())
        {
            var st = station;
            scenes.Register(SceneName + "." + st, s => Build(s, st, -1f));
        }

        // The enemies falling as ragdolls a moment after the start (for looking at drops without a keyboard).
        scenes.Register(SceneName + ".Ragdolls", s => Build(s, GalleryStation.Enemies, 1.2f));
    }

    /// <summary>
    /// Takes the station to hold, or null to start at the first view and move on every 7 seconds. A
    /// dropAfter of zero or more drops the figures once after that many seconds.
    /// </summary>
    private static void Build(Scene scene, GalleryStation? only, float dropAfter)
    {
        var canvasObject = new SceneObject("Gallery UI") { Layer = Layers.UI };
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RectTransform.Stretch();

        var camObject = new SceneObject("Gallery camera") { Tag = "MainCamera" };
        var camera = camObject.AddComponent<Camera>();
        camera.FarClip = 200f;

        var figures = new SceneObject("Figures");
        BuildFigures(figures.Transform, canvas.Transform);
        BuildStudio(canvas.Transform);
        BuildProps(canvas.Transform);
        BuildScabbards(canvas.Transform);
        BuildKatanas(canvas.Transform);
        // Rooms are built even for a single-station scene, because the arrow keys can still leave
        // the station it opened on.
        foreach (var t in Enum.GetValues<StageTheme>())
        {
            BuildRoom(t);
        }

        // "Title" only fills the text until the director's Start shows its first view and writes
        // that view's title.
        var title = Label(canvas.Transform, "Title", 56f, new Vector2(0.5f, 0.955f));
        var hint = Label(canvas.Transform, "Hint", 30f, new Vector2(0.5f, 0.03f));
        hint.Content = "Left/Right: station   R: ragdoll drop   Space: stand up";
        hint.Color = new Color(1f, 1f, 1f, 0.85f);

        // Set these fields before the director's Start runs: it calls Show(Current), which indexes
        // Views at once.
        var director = new SceneObject("Gallery director").AddComponent<GalleryDirector>();
        director.Camera = camera;
        director.Title = title;
        director.Views = Views();
        // The station's number is used directly as an index into Views, so Katanas (3) opens the
        // fourth entry.
        director.Current = only.HasValue ? (int)only.Value : 0;
        director.AutoAdvance = only.HasValue ? 0f : 7f;
        director.DropAfter = dropAfter;
        _ = scene;
    }

    /// <summary>
    /// Keep the entries in GalleryStation order, since Current is an index and the Station field is
    /// not searched. A new station needs its view at the same position as its enum value.
    /// </summary>
    private static GalleryView[] Views()
    {
        var list = new List<GalleryView>
        {
            new() { Station = GalleryStation.Enemies, Title = "Enemies: Blue, Red, Purple, Yellow", Eye = EnemiesAt + new Vector3(0, 3.9f, -7.4f), LookAt = EnemiesAt + new Vector3(0, 1.0f, 4.2f) },
            new() { Station = GalleryStation.Bosses, Title = "Bosses", Eye = BossesAt + new Vector3(0, 4.8f, -13.5f), LookAt = BossesAt + new Vector3(0, 1.5f, 2f) },
            new() { Station = GalleryStation.Props, Title = "Props", Eye = PropsAt + new Vector3(0, 6.2f, -6.6f), LookAt = PropsAt + new Vector3(0, 0f, 3.4f) },
            new() { Station = GalleryStation.Katanas, Title = "Katanas", Eye = KatanasAt + new Vector3(0, 2.3f, -4.6f), LookAt = KatanasAt + new Vector3(0, 2.2f, 0f) },
        };
        // Theme values must run from 0 without gaps for this to line up: value 2 gives RoomDojo +
        // 2 = RoomRoof, which is index 6, after the four studio views and two rooms.
        foreach (var t in Enum.GetValues<StageTheme>())
        {
            var look = Palettes.Get(t);
            list.Add(new GalleryView
            {
                Station = GalleryStation.RoomDojo + (int)t, Title = look.DisplayName, Look = look,
                Eye = RoomAt(t) + new Vector3(0, 1.65f, 0.9f), LookAt = RoomAt(t) + new Vector3(0, 1.0f, 9f), FieldOfView = 62f,
            });
        }

        return list.ToArray();
    }

    /// <summary>
    /// Makes an outlined text pinned to one point of the canvas; both anchors are equal, so the
    /// anchor is a fraction of the canvas size, with 0.5 halfway across.
    /// </summary>
    private static Text Label(Transform canvas, string content, float size, Vector2 anchor)
    {
        var rt = RectTransform.Create("Label " + content, canvas, new Vector2(900f, size * 1.6f));
        rt.AnchorMin = rt.AnchorMax = anchor;
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = Color.White;
        text.OutlineWidth = 3f;
        text.OutlineColor = new Color(0.1f, 0.08f, 0.12f, 0.9f);
        return text;
    }

    /// <summary>
    /// Adds a label that tracks the target, height units above its position, or below it when
    /// height is negative. Without a canvas it adds nothing.
    /// </summary>
    private static void Follow(Transform? canvas, Transform target, string content, float height, float size = 30f)
    {
        if (canvas == null)
        {
            return;
        }

        // The centre anchor is only a starting value, as WorldLabel rewrites the anchors in
        // LateUpdate from the target's place on screen.
        var text = Label(canvas, content, size, new Vector2(0.5f, 0.5f));
        text.RectTransform.SizeDelta = new Vector2(420f, size * 1.5f);
        var label = text.GameObject.AddComponent<WorldLabel>();
        label.Target = target;
        label.Offset = new Vector3(0, height, 0);
        label.Text = text;
    }

    /// <summary>
    /// Studio cameras stand on the negative z side and look toward positive z, so a half turn about
    /// y points a figure's +z side at them.
    /// </summary>
    private static readonly Quaternion FacingCamera = MathEx.AngleAxis(180f, Vector3.UnitY);

    private static void BuildFigures(Transform parent, Transform? canvas)
    {
        var kinds = CharacterTemplates.RegularKinds;
        var themes = Enum.GetValues<EnemyColorTheme>();
        // Runs on through the enemies and the bosses, so neighbouring figures get different phases
        // in Actor.
        var index = 0;
        for (var row = 0; row < themes.Length; row++)
        {
            for (var col = 0; col < kinds.Length; col++)
            {
                // One column per kind and one row per colour theme; four columns give x = -2.25,
                // -0.75, 0.75 and 2.25, centred on the station.
                var at = EnemiesAt + new Vector3(-2.25f + col * 1.5f, 0, row * 2.6f);
                var figure = Actor(CharacterTemplates.Get(kinds[col], themes[row]), parent, at, index++);
                // Only the front row is labelled, because the rows behind repeat the same kinds in
                // other colours.
                if (row == 0)
                {
                    Follow(canvas, figure.Transform, KindName(kinds[col]), 2.1f);
                }
            }

        }

        var stages = Enum.GetValues<StageTheme>();
        for (var i = 0; i < stages.Length; i++)
        {
            // Three in front, four behind them in the gaps.
            var front = i < 3;
            // Indices 0 to 2 stand at x = -2.5, 0 and 2.5; indices 3 to 6 stand at -3.75, -1.25,
            // 1.25 and 3.75, so each front boss covers a gap.
            var at = BossesAt + (front ? new Vector3(-2.5f + i * 2.5f, 0, 0) : new Vector3(-3.75f + (i - 3) * 2.5f, 0, 3.8f));
            var boss = Actor(CharacterTemplates.Boss(stages[i]), parent, at, index++);
            Follow(canvas, boss.Transform, Palettes.Get(stages[i]).DisplayName, 3.2f);
        }
    }

    private static string KindName(CharacterKind k) => k switch
    {
        CharacterKind.ShieldBearer => "Shield",
        CharacterKind.Swordsman => "Sword",
        _ => k.ToString(),
    };

    /// <summary>
    /// Copies a template and adds the GalleryActor that plays it. The components are fetched from
    /// the copy, so the template itself is not driven.
    /// </summary>
    private static SceneObject Actor(SceneObject template, Transform parent, Vector3 at, int index)
    {
        var o = SceneObject.Instantiate(template, at, FacingCamera, parent);
        var actor = o.AddComponent<GalleryActor>();
        actor.Animator = o.GetComponent<Engine.Animation.Animator>();
        actor.Rig = o.GetComponent<CharacterRig>();
        // Staggers the figures while staying below the actor's default step of 2.2 seconds: index
        // 5 starts at 1.85 and acts after 0.35 seconds, index 6 wraps round to about 0.02.
        actor.Phase = (index * 0.37f) % 2.2f;
        return o;
    }

    private static void BuildStudio(Transform canvas)
    {
        foreach (var at in new[] { EnemiesAt, BossesAt, PropsAt, KatanasAt })
        {
            var mb = new MeshBuilder();
            // Centred at -0.1 and 0.2 thick, the slab has its top at y = 0, where the figures
            // stand. It spans z from -8 to 16.
            mb.Paint(StudioLook.Floor).Box(new Vector3(0, -0.1f, 4f), new Vector3(24f, 0.2f, 24f));
            for (var i = -5; i <= 5; i++)
            {
                // The grid strips rise 0.004 above the slab, so their top faces do not share a
                // plane with it.
                mb.Paint(Color.Hex("#C2BAAE")).Box(new Vector3(i * 2f, 0.002f, 4f), new Vector3(0.03f, 0.004f, 24f));
                mb.Paint(Color.Hex("#C2BAAE")).Box(new Vector3(0, 0.002f, 4f + i * 2f), new Vector3(24f, 0.004f, 0.03f));
            }

            // The front of the wall is at z = 16, exactly where the floor ends.
            mb.Paint(StudioLook.Walls).Box(new Vector3(0, 4f, 16.1f), new Vector3(24f, 8f, 0.2f));
            var floor = new SceneObject("Studio floor");
            floor.Transform.Position = at;
            var ground = floor.AddComponent<Engine.Physics.BoxCollider>();
            // Matches the floor box in the mesh, so change both together; this is the ground for
            // dropped ragdolls.
            ground.Center = new Vector3(0, -0.1f, 4f);
            ground.Size = new Vector3(24f, 0.2f, 24f);
            var r = floor.AddComponent<MeshRenderer>();
            r.Mesh = mb.ToMesh("Studio floor");
            r.Materials = [KitMaterials.Surface];
            r.CastShadows = false;
        }

        _ = canvas;
    }

    private static void BuildProps(Transform canvas)
    {
        var kinds = PropTemplates.All;
        for (var i = 0; i < kinds.Length; i++)
        {
            // Fills rows of four: index 6 gives column 2 and row 1, so x = 0.8 and z = 2.1 from
            // the station.
            var col = i % 4;
            var row = i / 4;
            var at = PropsAt + new Vector3(-2.4f + col * 1.6f, 0, row * 2.1f);
            var template = PropTemplates.Get(kinds[i]);
            var small = kinds[i] is PropKind.Coin or PropKind.Shuriken or PropKind.MissileBullet or PropKind.EnemyBullet or PropKind.ArmourPlate;
            // Spinner overwrites the local rotation and position of the holder, so the prop's own
            // turn and scale live on the child.
            var holder = new SceneObject(kinds[i] + " stand");
            holder.Transform.Position = at + (small ? new Vector3(0, 0.7f, 0) : Vector3.Zero);
            var o = SceneObject.Instantiate(template, holder.Transform);
            o.Transform.LocalRotation = kinds[i] == PropKind.Pillar ? Quaternion.Identity : MathEx.AngleAxis(small ? 0f : 200f, Vector3.UnitY);
            if (kinds[i] == PropKind.Pillar)
            {
                o.Transform.LocalScale = new Vector3(0.6f);
            }

            if (small)
            {
                holder.AddComponent<Spinner>();
                o.Transform.LocalScale = new Vector3(kinds[i] == PropKind.ArmourPlate ? 1.4f : 2f);
            }

            // A separate anchor on the floor keeps the label still while a small prop spins and
            // bobs above it.
            var label = new SceneObject("Label anchor");
            label.Transform.Position = at;
            Follow(canvas, label.Transform, PropName(kinds[i]), -0.25f, 24f);
        }
    }

    /// <summary>
    /// This row lies at z = 8.6, so a seventeenth prop kind would start a prop row at z = 8.4,
    /// almost on top of it.
    /// </summary>
    private static void BuildScabbards(Transform canvas)
    {
        var skins = new[] { KatanaType.Standart, KatanaType.Fire, KatanaType.Ice, KatanaType.Violet };
        for (var i = 0; i < skins.Length; i++)
        {
            // Uses the same columns as the props. The quarter turn about z lays the scabbard's y
            // axis along x, and the 0.45 shift moves only the scabbard, not its label.
            var at = PropsAt + new Vector3(-2.4f + i * 1.6f, 0.05f, 8.6f);
            // Lying on the floor across the view.
            SceneObject.Instantiate(KatanaTemplates.Scabbard(skins[i]), at + new Vector3(0.45f, 0, 0), MathEx.AngleAxis(90f, Vector3.UnitZ));
            var label = new SceneObject("Label anchor");
            label.Transform.Position = at;
            Follow(canvas, label.Transform, "Scabbard " + skins[i], -0.2f, 22f);
        }
    }

    private static string PropName(PropKind k) => k switch
    {
        PropKind.ExplosiveBarrel => "Explosive",
        PropKind.AcidBarrel => "Acid",
        PropKind.IceBarrel => "Ice",
        PropKind.LightningBarrel => "Lightning",
        PropKind.CoinSafe => "Safe",
        PropKind.MissileBullet => "Missile",
        PropKind.EnemyBullet => "Bullet",
        PropKind.CrateSmall => "Small crate",
        PropKind.ArmourPlate => "Plate",
        _ => k.ToString(),
    };

    private static void BuildKatanas(Transform canvas)
    {
        var skins = KatanaTemplates.AllSkins;
        for (var i = 0; i < skins.Length; i++)
        {
            // Three per row, with rows going downwards: index 4 hangs in the middle column at y =
            // 3.7 - 1.45 = 2.25.
            var col = i % 3;
            var row = i / 3;
            var at = KatanasAt + new Vector3(-0.95f + col * 0.95f, 3.7f - row * 1.45f, 0);
            // KatanaSwing sets the pivot's rotation every frame, so the blade's fixed edge turn
            // has to stay on the child.
            var pivot = new SceneObject("Swing " + skins[i]);
            pivot.Transform.Position = at - new Vector3(0, 0.3f, 0);
            var katana = SceneObject.Instantiate(KatanaTemplates.Get(skins[i]), pivot.Transform);
            // Edge toward the swing: the blade leads with its cutting side.
            katana.Transform.LocalRotation = MathEx.AngleAxis(-90f, Vector3.UnitY);
            katana.Transform.LocalScale = new Vector3(0.54f);
            var swing = pivot.AddComponent<KatanaSwing>();
            swing.Katana = katana.GetComponent<KatanaRig>();
            // Seconds into a swing cycle of (0.22 + 0.7) * 2 = 1.84; larger values wrap round.
            swing.Phase = i * 0.21f;
            swing.Arc = 110f;
            swing.PlaneTilt = (col - 1) * 20f;
            // KatanaSwing switches the trail off only when a swing ends, so a katana whose phase
            // begins in a pause, such as index 2 at 0.42, would otherwise show it until then. The
            // template must carry a KatanaRig, or this line throws.
            swing.Katana!.TrailObject?.SetActive(false);
            Follow(canvas, pivot.Transform, skins[i].ToString(), -0.22f, 24f);

        }
    }

    private static void BuildRoom(StageTheme theme)
    {
        var at = RoomAt(theme);
        var elevator = RoomAssembler.BuildElevator(theme, at);
        elevator.Transform.Rotation = Quaternion.Identity;
        // Two rooms are requested: the first holds the figures and props, the second the finish.
        // Both need a Center, which is read without a check.
        var rooms = RoomAssembler.BuildPath(theme, at + new Vector3(0, 0, 0.45f), [(5, 5), (3, 3)]);
        var room = rooms[0];
        var enemies = Palettes.DefaultEnemiesFor(theme);
        var centre = room.Center!.Position;
        // The offsets 0, 3 and 5 on the theme number keep the three figures of a room out of step:
        // 0, 1.11 and 1.85 seconds for theme 0.
        Actor(CharacterTemplates.Get(CharacterKind.Swordsman, enemies), room.Transform, centre + new Vector3(-1.4f, 0, 1.5f), (int)theme);
        Actor(CharacterTemplates.Get(CharacterKind.Brute, enemies), room.Transform, centre + new Vector3(1.6f, 0, 3f), (int)theme + 3);
        Actor(CharacterTemplates.Get(CharacterKind.Gunner, enemies), room.Transform, centre + new Vector3(0.2f, 0, 4.2f), (int)theme + 5);
        SceneObject.Instantiate(PropTemplates.Get(PropKind.Crate), centre + new Vector3(-3f, 0, -1f), MathEx.AngleAxis(20f, Vector3.UnitY));
        // Cycles through four consecutive PropKind values from ExplosiveBarrel on, so theme 5
        // takes the second. Reordering that enum changes what appears here.
        SceneObject.Instantiate(PropTemplates.Get(PropKind.ExplosiveBarrel + ((int)theme % 4)), centre + new Vector3(2.8f, 0, -0.8f), MathEx.AngleAxis(160f, Vector3.UnitY));
        room.ExitDoor?.Snap(open: true);
        RoomAssembler.BuildFinish(theme, rooms[1].Center!.Position);
    }
}
