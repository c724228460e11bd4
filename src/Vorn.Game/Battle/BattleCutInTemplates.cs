using Applet;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Battle;
using Vorn;
using Vorn.Engine;

/// <summary>
/// Stand-ins for the cut-ins that open and close waves until their art exists: the wave and stage-start banners
/// on the battle canvas, the boss and defeat words over the field. Each has the clips the wave phases play.
/// </summary>
public static partial class BattleTemplates
{
    /// <summary>How long a wave or stage-start banner shows.</summary>
    public const float BANNER_TIME = 1.4f;
    public const float BOSS_TIME = 1.5f;
    public const float LOSE_IN_TIME = 1.5f;
    public const float LOSE_OUT_TIME = 0.5f;
    public const float CHANGE_TIME = 1.2f;

    /// <summary>The wave banner's clips and what each shows: its default, then each wave of two- and three-wave battles.</summary>
    public static readonly (string Clip, string Text)[] WAVE_BANNERS =
    [
        ("Wave", "WAVE"),
        ("Wave1_2", "WAVE 1/2"), ("Wave2_2", "WAVE 2/2"),
        ("Wave1_3", "WAVE 1/3"), ("Wave2_3", "WAVE 2/3"), ("Wave3_3", "WAVE 3/3"),
    ];

    [Template(WaveStartPhase.WAVE_CUT_IN)]
    private static SceneObject WaveCutIn()
    {
        var root = UiNode.Root("BattleCutInWave");
        var band = root.Box("Band", Place.Center.By(0, -140), 1920, 200);
        band.Image(UIColor.Plate, raycast: false);
        var player = root.Add<ClipPlayer>();
        player.PlayOnEnable = false;
        foreach (var (clip, text) in WAVE_BANNERS)
        {
            var label = band.Box(clip, Place.Center, 1800, 180).Label(text, TextSize.Title);
            label.Color = UIColor.Highlight;
            label.Owner.SetActive(false);
            var banner = Banner(clip, "Band", "Band/" + clip);
            if (clip == "Wave")
                player.DefaultClip = banner;
            else
                player.AddClip(banner);
        }
        return root.Object;
    }

    [Template(WaveStartPhase.START_CUT_IN)]
    private static SceneObject StartCutIn()
    {
        var root = UiNode.Root("BattleCutInStart");
        var ct = root.Box("ct", Place.Center.By(0, 160), 1920, 260);
        ct.Image(UIColor.Enemy with { A = 0.8f }, raycast: false);
        ct.Box("Caption", Place.Top.Inset(0, 10), 1800, 70).Label("STAGE START", TextSize.Heading).Color = UIColor.Ink;
        var str = ct.Box("str", Place.Bottom.Inset(0, 20), 1800, 150);
        str.Box(WaveStartPhase.STAGE_NAME, Place.Center, 1800, 150).Label("", TextSize.Title).Color = Color.White;
        var player = root.Add<ClipPlayer>();
        player.PlayOnEnable = false;
        player.DefaultClip = Banner("Start", "ct", null);
        return root.Object;
    }

    [Template(WaveEndPhase.BOSS_CUT_IN)]
    private static SceneObject BossCutIn()
    {
        var root = Box("BattleCutInBoss", "BOSS", new Vector3(4f, 1.2f, 1));
        root.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var player = root.AddComponent<ClipPlayer>();
        player.PlayOnEnable = false;
        player.DefaultClip = new AnimationClip("Boss").Add("", ClipProperty.Color,
            ClipKey.Colour(0, Color.White with { A = 0 }), ClipKey.Colour(0.2f, Color.White),
            ClipKey.Colour(BOSS_TIME - 0.3f, Color.White), ClipKey.Colour(BOSS_TIME, Color.White with { A = 0 }));
        return root;
    }

    [Template(LosePhase.LOSE_CUT_IN)]
    private static SceneObject LoseCutIn()
    {
        var root = Box("BattleCutInLose", "LOSE", new Vector3(4f, 1.2f, 1));
        root.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var player = root.AddComponent<ClipPlayer>();
        player.PlayOnEnable = false;
        player.DefaultClip = new AnimationClip("Lose").Add("", ClipProperty.Color,
            ClipKey.Colour(0, Color.White with { A = 0 }), ClipKey.Colour(0.4f, Color.White), ClipKey.Colour(LOSE_IN_TIME, Color.White));
        player.AddClip(new AnimationClip(LosePhase.LOSE_OUT).Add("", ClipProperty.Color,
            ClipKey.Colour(0, Color.White), ClipKey.Colour(LOSE_OUT_TIME, Color.White with { A = 0 })));
        return root;
    }

    /// <summary>
    /// The partner swap: the leaving unit's thumbnail crosses the upper half one way, the partner's the lower half the
    /// other way. The command phase puts the thumbnails on "top/CC_top" and "btm/CC_btm".
    /// </summary>
    [Template(CommandPhase.CHANGE_CUT_IN)]
    private static SceneObject ChangeCutIn()
    {
        var root = new SceneObject("ChangeUnits");
        var player = root.AddComponent<ClipPlayer>();
        player.PlayOnEnable = false;
        var clip = new AnimationClip("Change");
        foreach (var (band, thumbnail, word, y, from) in new[] { ("top", "CC_top", "OUT", 1.6f, -14f), ("btm", "CC_btm", "IN", -1.6f, 14f) })
        {
            var node = new SceneObject(band);
            node.SetParent(root);
            node.Transform.LocalPosition = new Vector3(from, y, 0);
            var picture = Box(thumbnail, word, new Vector3(5f, 2.4f, 1));
            picture.SetParent(node);
            clip.Add(band, ClipProperty.Position,
                ClipKey.Vector(0, new Vector3(from, y, 0)), ClipKey.Vector(0.25f, new Vector3(0, y, 0)),
                ClipKey.Vector(CHANGE_TIME - 0.25f, new Vector3(0, y, 0)), ClipKey.Vector(CHANGE_TIME, new Vector3(-from, y, 0)));
        }
        player.DefaultClip = clip;
        return root;
    }

    /// <summary>A banner that opens on its band, shows for a while and closes; the shown child is on only while it plays.</summary>
    private static AnimationClip Banner(string name, string band, string? shown)
    {
        var clip = new AnimationClip(name).Add(band, ClipProperty.Scale,
            ClipKey.Vector(0, new Vector3(1, 0, 1)), ClipKey.Vector(0.2f, Vector3.One),
            ClipKey.Vector(BANNER_TIME - 0.2f, Vector3.One), ClipKey.Vector(BANNER_TIME, new Vector3(1, 0, 1)));
        if (shown != null)
            clip.Add(shown, ClipProperty.Active, ClipKey.Flag(0, true), ClipKey.Flag(BANNER_TIME, false));
        return clip;
    }
}

/// <summary>
/// A stage background is drawn from its three depth layers, "Sky", "Far" and "Near" in the built-in folder
/// "Graphics/Battle/BG/NAME/", each stretched over the field, the sky behind. A stage without a sky picture gets a
/// stand-in made from its name: a sky and a ground in colours of its own, with the name on a plate. The sky is
/// drawn with the stage's material "BattleBG.mat" in the same folder, when there is one, and scrolls by that
/// material's speed (whether the phases change the speed is the material's name's say). A background that a bundle
/// provides is never replaced.
/// </summary>
public static partial class BattleBGTemplates
{
    /// <summary>The stage's material, beside its layers.</summary>
    public const string MATERIAL = "BattleBG";
    /// <summary>The field the background covers, in its own units (the phase scales it to the camera's view).</summary>
    public static readonly Vector2 FIELD = new(16f, 7f);

    [GeneratedRegex(@"^Assets/Vorn/Graphics/Battle/BG/([A-Za-z0-9_]+)/BattleBG\.prefab$", RegexOptions.CultureInvariant)]
    private static partial Regex BGPath();

    /// <summary>Registers the stand-in for a background path when nothing else provides it.</summary>
    public static void Ensure(string path)
    {
        if (Templates.Has(path) || BGPath().Match(path) is not { Success: true } match)
            return;
        var name = match.Groups[1].Value;
        Templates.Register(path, () => Build(name));
    }

    /// <summary>The depth layers, back to front.</summary>
    public static readonly string[] LAYERS = ["Sky", "Far", "Near"];

    private const string LAYER_FOLDER = "Graphics/Battle/BG/";

    private static SceneObject Build(string name)
    {
        if (BuiltInResources.Exists(LAYER_FOLDER + name + "/" + LAYERS[0]))
            return BuildLayers(name);
        var sky = Placeholder.ColorFor(name);
        var white = BattleScene.WhiteUnit();
        var root = new SceneObject(WavePhase.BG_NAME);
        var renderer = root.AddComponent<SpriteRenderer>();
        var pixels = new byte[(int)FIELD.X * (int)FIELD.Y * 4];
        Array.Fill(pixels, (byte)255);
        // One pixel a unit: the sky covers the whole field.
        renderer.Sprite = new Sprite(Texture.FromPixels((int)FIELD.X, (int)FIELD.Y, pixels, "sky"), new Rect(0, 0, FIELD.X, FIELD.Y),
            new Vector2(0.5f, 0.5f), default, "sky", 1);
        renderer.Color = Dim(sky, 0.45f);
        renderer.SortingLayer = BattleScene.LAYER_BG;
        renderer.SortingOrder = 10;
        Dress(renderer, name);

        // The ground reaches up behind the front row, so that every unit of both sides stands on it.
        Part(root, "Ground", new Vector3(0, -1.49f, 0), new Vector3(FIELD.X, 4.02f, 1), Dim(sky, 0.3f), 11, white);
        Part(root, "Horizon", new Vector3(0, 0.52f, 0), new Vector3(FIELD.X, 0.04f, 1), Dim(sky, 0.8f), 12, white);
        Part(root, "Name", new Vector3(4.6f, 3.0f, 0), new Vector3(2.5f, 0.9f, 1), Color.White, 13, Sprite.Placeholder(name));
        root.SetActive(false);
        return root;
    }

    private static SceneObject BuildLayers(string name)
    {
        var root = new SceneObject(WavePhase.BG_NAME);
        for (int i = 0; i < LAYERS.Length; i++)
        {
            var path = LAYER_FOLDER + name + "/" + LAYERS[i];
            var sprite = BuiltInResources.Load<Sprite>(path);
            if (sprite == null)
            {
                Log.Warning("BattleBGTemplates: no layer " + path);
                continue;
            }
            // The sky is the root's own picture, as the scrolling material works on the root's renderer.
            var obj = i == 0 ? root : new SceneObject(LAYERS[i]);
            if (i > 0)
                obj.SetParent(root);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayer = BattleScene.LAYER_BG;
            r.SortingOrder = 10 + i;
            if (i == 0)
            {
                // The phase sets the root's scale, so the sky fills the field through its picture's pixels per unit
                // (the layers are drawn in the field's proportions).
                r.Sprite = new Sprite(sprite.Texture, sprite.Rect, new Vector2(0.5f, 0.5f), default, sprite.Name, sprite.Rect.Width / FIELD.X);
                Dress(r, name);
            }
            else
            {
                obj.Transform.LocalScale = new Vector3(FIELD.X * sprite.PixelsPerUnit / sprite.Rect.Width,
                    FIELD.Y * sprite.PixelsPerUnit / sprite.Rect.Height, 1);
            }
        }
        root.SetActive(false);
        return root;
    }

    // The sky takes the stage's material and the component that moves its picture by the material's speed.
    private static void Dress(SpriteRenderer renderer, string name)
    {
        if (BuiltInResources.LoadIfPresent<Material>(LAYER_FOLDER + name + "/" + MATERIAL) is not { } material)
            return;
        renderer.Material = material;
        renderer.Owner.AddComponent<MaterialScroll>();
    }

    private static Color Dim(Color c, float f) => new(c.R * f, c.G * f, c.B * f, 1f);

    private static void Part(SceneObject parent, string name, Vector3 at, Vector3 scale, Color color, int order, Sprite sprite)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        r.SortingLayer = BattleScene.LAYER_BG;
        r.SortingOrder = order;
    }
}
