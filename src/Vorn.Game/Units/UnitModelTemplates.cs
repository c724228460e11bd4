using System.Globalization;
using System.Text.RegularExpressions;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// Until unit art is authored, a unit's model templates are skeletal stand-ins made from the path: a figure
/// in the unit's own colour that shows its name and the animation it plays, with the faces and motions a
/// model is expected to have. A template that art provides is never replaced.
/// </summary>
public static partial class UnitModelTemplates
{
    /// <summary>The faces of a story model, "emo_11" the normal one.</summary>
    public static readonly string[] COMIC_ANIMATIONS = ["emo_11", "emo_12", "emo_13", "emo_14", "emo_15", "emo_16"];

    /// <summary>The motions of a full-body model.</summary>
    public static readonly string[] GAME_ANIMATIONS = ["idle", "attack", "damage", "boost", "win", "full", "emo_11"];

    /// <summary>
    /// The motions of a unit on the battle field: standing, walking, the states of its barriers and life, its actions,
    /// and the stances and strikes its action timelines play.
    /// </summary>
    public static readonly string[] BATTLE_ANIMATIONS =
    [
        "idle", "move", "dying", "stun", "attack", "skill", "purge", "guard", "full",
        "damage", "damage1", "damage2", "damage3", "damage4", "win", "boost", "idle2",
        "attack1", "attack2", "attack3", "attack1_out", "attack2_out", "attack3_out",
    ];

    /// <summary>A unit's drawn figure, built in: the sprites "idle", "attack" and "hurt".</summary>
    public const string FIGURE_PATH = "Units/{0:0000}/{1:00}/Figure";

    /// <summary>A unit's drawn portrait, built in, for its full-size UI picture.</summary>
    public const string PORTRAIT_PATH = "Units/{0:0000}/{1:00}/Portrait";

    /// <summary>The pose each motion shows; motions not named here show the figure at rest.</summary>
    private static readonly Dictionary<string, string> POSE_OF = new(StringComparer.Ordinal)
    {
        ["attack"] = "attack", ["skill"] = "attack", ["purge"] = "attack", ["boost"] = "attack", ["full"] = "attack",
        ["damage"] = "hurt", ["damage1"] = "hurt", ["damage2"] = "hurt", ["damage3"] = "hurt", ["damage4"] = "hurt",
        ["dying"] = "hurt", ["stun"] = "hurt", ["guard"] = "hurt",
    };

    /// <summary>
    /// The pose of a motion: by its name, else by its family (the name without its digits), as the figure's motion
    /// clips are found, so that the numbered strikes the action timelines play ("attack2") show the attack pose.
    /// </summary>
    public static string? PoseOf(string animation)
    {
        if (POSE_OF.TryGetValue(animation, out var pose))
            return pose;
        var family = string.Concat(animation.Where(c => !char.IsAsciiDigit(c)));
        return POSE_OF.GetValueOrDefault(family);
    }

    /// <summary>
    /// Gives a model's data the drawn figure of an atlas: the idle sprite at rest and the attack and hurt poses for
    /// the motions that show them. Without the atlas (or its idle sprite) the data keeps its placeholder.
    /// </summary>
    public static void DressFigure(SkeletonData data, SpriteAtlas? figure)
    {
        if (figure?.Find("idle") is not { } idle)
            return;
        data.Sprite = idle;
        data.ClearPoses();
        foreach (var animation in data.Animations)
        {
            if (PoseOf(animation.Name) is { } pose && figure.Find(pose) is { } sprite)
                data.SetPose(animation.Name, sprite);
        }
    }

    private static SpriteAtlas? Figure(int unitId, int fileId) =>
        BuiltInResources.Load<SpriteAtlas>(string.Format(CultureInfo.InvariantCulture, FIGURE_PATH, unitId, fileId));

    /// <summary>The field model's size in world units: a quarter of the field's height, so that six fit the field the HUD leaves free.</summary>
    public static readonly System.Numerics.Vector2 BATTLE_SIZE = new(1.8f, 2.7f);

    /// <summary>World units of one pixel of a field model's figure.</summary>
    public const float BATTLE_PIXEL = 0.01f;

    [GeneratedRegex(@"^Assets/Vorn/Units/(\d{4})/(\d{2})/(GameUnit(?:\.prefab)?|ComicUnit(?:\.prefab)?|BattleUnit(?:\.prefab)?)$", RegexOptions.CultureInvariant)]
    private static partial Regex ModelPath();

    [GeneratedRegex(@"^Assets/Vorn/Units/(\d{4})/(\d{2})/CanvasUnit(?:\.prefab)?$", RegexOptions.CultureInvariant)]
    private static partial Regex CanvasUnitPath();

    /// <summary>
    /// Registers the stand-in for a unit's full-size UI picture when nothing else provides it: a tall panel in
    /// the unit's own colour that shows its name.
    /// </summary>
    public static void EnsureCanvasUnit(string path)
    {
        if (Templates.Has(path))
            return;
        var match = CanvasUnitPath().Match(path);
        if (!match.Success)
            return;
        int unitId = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        int fileId = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        Templates.Register(path, () =>
        {
            var root = SceneObject.CreateUI("CanvasUnit");
            root.RectTransform!.SizeDelta = new System.Numerics.Vector2(600, 900);
            var name = MasterDB.This().Unit?.Find(unitId)?.name ?? unitId.ToString(CultureInfo.InvariantCulture);
            var image = root.AddComponent<UIImage>();
            image.Sprite = BuiltInResources.Load<Sprite>(string.Format(CultureInfo.InvariantCulture, PORTRAIT_PATH, unitId, fileId))
                           ?? Sprite.Placeholder("Units/" + name);
            image.RaycastTarget = false;
            root.SetActive(false);
            return root;
        });
    }

    /// <summary>Registers the stand-in for a unit model path when nothing else provides it.</summary>
    public static void Ensure(string path)
    {
        if (Templates.Has(path))
            return;
        var match = ModelPath().Match(path);
        if (!match.Success)
            return;
        int unitId = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        int fileId = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        var kind = match.Groups[3].Value;
        if (kind.StartsWith("BattleUnit", StringComparison.Ordinal))
            Templates.Register(path, () => BuildBattle(unitId, fileId));
        else
            Templates.Register(path, () => Build(unitId, fileId, kind.StartsWith("GameUnit", StringComparison.Ordinal)));
    }

    private static SceneObject BuildBattle(int unitId, int fileId)
    {
        var root = new SceneObject("BattleUnit");
        // The figure is drawn in pixels on a child scaled to world units, so its captions keep their size.
        var figure = new SceneObject("Model");
        figure.SetParent(root);
        figure.Transform.LocalScale = new System.Numerics.Vector3(BATTLE_PIXEL, BATTLE_PIXEL, 1);
        var model = figure.AddComponent<SkeletalModel>();
        var name = MasterDB.This().Unit?.Find(unitId)?.name ?? unitId.ToString(CultureInfo.InvariantCulture);
        var data = new SkeletonData
        {
            Name = name,
            SpritePath = string.Format(CultureInfo.InvariantCulture, "Units/{0} #{1}", name, fileId),
        };
        foreach (var animation in BATTLE_ANIMATIONS)
            data.Add(animation, 1f);
        DressFigure(data, Figure(unitId, fileId));
        model.Data = data;
        model.StartingAnimation = "idle";
        model.Size = BATTLE_SIZE / BATTLE_PIXEL;
        model.SortingLayer = BattleScene.LAYER_UNIT;
        MotionClips.Attach(figure, FigureMotion.CLIPS);
        figure.AddComponent<FigureMotion>();
        root.SetActive(false);
        return root;
    }

    private static SceneObject Build(int unitId, int fileId, bool game)
    {
        var root = new SceneObject(game ? "GameUnit" : "ComicUnit");
        var model = root.AddComponent<SkeletalModel>();
        var name = MasterDB.This().Unit?.Find(unitId)?.name ?? unitId.ToString(CultureInfo.InvariantCulture);
        // The placeholder shows the last part of its path: the unit's name, with the costume beside it.
        var data = new SkeletonData
        {
            Name = name,
            SpritePath = string.Format(CultureInfo.InvariantCulture, "Units/{0} #{1}", name, fileId),
        };
        foreach (var animation in game ? GAME_ANIMATIONS : COMIC_ANIMATIONS)
            data.Add(animation, animation.StartsWith("emo_", StringComparison.Ordinal) ? 2f : 1f);
        DressFigure(data, Figure(unitId, fileId));
        model.Data = data;
        model.StartingAnimation = game ? "idle" : "";
        // World units: under the screens' cameras a unit is a hundred reference pixels.
        model.Size = new System.Numerics.Vector2(3.2f, 5f);
        model.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        root.SetActive(false);
        return root;
    }
}
