using System.Numerics;
using Applet;
using Battle;
using Vorn;
using Vorn.Engine;

/// <summary>
/// Stand-ins for the battle's preloaded templates until their art exists, so a battle can be watched: labels and
/// icons are boxes with their word written on them that fade out, digits and drops are small boxes with their text.
/// The particle effects are content (see <see cref="BattleEffectTemplates"/>).
/// </summary>
public static partial class BattleTemplates
{
    /// <summary>How long a label stays before it has faded out: the length of its clips.</summary>
    public const float LABEL_TIME = 0.9f;

    /// <summary>The file of the labels' clips: each pops up, holds and fades out.</summary>
    private const string INFO_CLIPS = "BattleInfo";
    private const string SHOW_CLIP = "Show";

    [Template(EnumPath.BoostLabel)] private static SceneObject BoostLabel() => Label("BattleCutInBoost", "BOOST");
    [Template(EnumPath.GrazeLabel)] private static SceneObject GrazeLabel() => Label("BattleCutInGraze", "GRAZE");
    [Template(EnumPath.StunLabel)] private static SceneObject StunLabel() => Label("BattleCutStun", "STUN");
    [Template(EnumPath.BreakLabel)] private static SceneObject BreakLabel() => Label("BattleCutInBreak", "BREAK");
    [Template(EnumPath.FullBreakLabel)] private static SceneObject FullBreakLabel() => Label("BattleCutInFullBreak", "FULL BREAK");
    [Template(EnumPath.CriticalLabel)] private static SceneObject CriticalLabel() => Label("BattleCutCritical", "CRITICAL");
    [Template(EnumPath.MissLabel)] private static SceneObject MissLabel() => Label("BattleCutMiss", "MISS");
    [Template(EnumPath.GuardLabel)] private static SceneObject GuardLabel() => Label("BattleCutGuard", "GUARD");
    [Template(EnumPath.WeakLabel)] private static SceneObject WeakLabel() => Label("BattleCutWeak", "WEAK");
    [Template(EnumPath.ResistLabel)] private static SceneObject ResistLabel() => Label("BattleCutResist", "RESIST");
    /// <summary>The spirit-gain board: "SP" and the points gained, over the battle canvas, fading out once shown.</summary>
    [Template(EnumPath.SpiritBoard)]
    private static SceneObject SpiritBoard()
    {
        var root = Board("BattlePIcon", "SP", "#FFD24D", out var label);
        root.AddComponent<BattleSpiritBoard>().spiritCount = label;
        return root;
    }

    /// <summary>The barrier-gain board: a barrier mark and the barriers gained.</summary>
    [Template(EnumPath.BarrierBoard)]
    private static SceneObject BarrierBoard()
    {
        var root = Board("BattleBarrierIcon", "BARRIER", "#5AD16B", out var label);
        root.AddComponent<BattleBarrierBoard>().barrierCount = label;
        return root;
    }

    private static SceneObject Board(string name, string word, string hex, out Label count)
    {
        var root = UiNode.Root(name, Place.Center, 300, 90);
        root.Image(Color.FromHex(hex) with { A = 0.85f }, raycast: false);
        root.Box("Word", Place.Left.Inset(10, 0), 170, 80).Label(word, TextSize.Body).Color = UIColor.ButtonText;
        count = root.Box("Count", Place.Right.Inset(10, 0), 120, 80).Label("+0", TextSize.Strong);
        count.Color = UIColor.ButtonText;
        var player = root.Add<ClipPlayer>();
        player.PlayOnEnable = false;
        player.DefaultClip = Fade(SHOW_CLIP, Color.White);
        return root.Object;
    }

    /// <summary>
    /// The stat icon: the stat's drawn icon and its rise or fall mark side by side, from the battle's icon atlas, with a
    /// green glow while it shows a rise and a red one for a fall.
    /// </summary>
    [Template(EnumPath.StatusLetter)]
    private static SceneObject StatusLetter()
    {
        var root = new SceneObject("BattleStatusLetter");
        MotionClips.Attach(root, INFO_CLIPS, AnimeInfo.STAT_ICON_UP, AnimeInfo.STAT_ICON_DOWN);
        var info = root.AddComponent<BattleBuffDeffInfo>();
        info.spriteAtlas = BuiltInResources.LoadIfPresent<SpriteAtlas>(HudArt.DRAWN_ATLASES[0]);
        (info.word2Object, info.iconRenderer, info.statRenderer, info.addRenderer) = StatWords(root, "word2");
        (info.word5Object, info.icon5Renderer, info.stat5Renderer, info.add5Renderer) = StatWords(root, "word5");
        return root;
    }

    /// <summary>One label group of the stat icon: the icon on the left, the stat's words (and their glow) beside it.</summary>
    private static (SceneObject, SpriteRenderer, SpriteRenderer, SpriteRenderer) StatWords(SceneObject root, string name)
    {
        var group = new SceneObject(name);
        group.SetParent(root);
        group.SetActive(false);
        SpriteRenderer Part(string part, float x, float width, int order = 1)
        {
            var obj = new SceneObject(part);
            obj.SetParent(group);
            obj.Transform.LocalPosition = new Vector3(x, 0, 0);
            obj.Transform.LocalScale = new Vector3(width, width, 1);
            var sprite = obj.AddComponent<SpriteRenderer>();
            sprite.SortingLayer = BattleScene.LAYER_INFO;
            sprite.SortingOrder = order;
            return sprite;
        }
        // Two squares side by side, each a little less tall than the stacked icons lie apart; the glow is the mark again, larger, behind it.
        return (group, Part("icon", -0.36f, 0.7f), Part("stat", 0.36f, 0.7f), Part("add", 0.36f, 0.85f, 0));
    }

    /// <summary>A damage digit: a box with its number written on it, set by its digit component.</summary>
    [Template(EnumPath.DigitInfo)]
    private static SceneObject Digit()
    {
        var root = Box("DigitInfo", "0", new Vector3(0.6f, 0.8f, 1));
        root.AddComponent<BattleDigitInfo>().spriteRenderer = root.GetComponent<SpriteRenderer>();
        return root;
    }
    [Template(EnumPath.SpiritDrop)] private static SceneObject SpiritDrop() => Box("SpiritDrop", "SP", new Vector3(0.6f, 0.6f, 1));
    [Template(EnumPath.BarrierDrop)] private static SceneObject BarrierDrop() => Box("BarrierDrop", "BARRIER", new Vector3(1.4f, 0.6f, 1));
    [Template(EnumPath.SpellCardDrop)] private static SceneObject SpellCardDrop() => Box("SpellCardDrop", "CARD", new Vector3(1.0f, 0.6f, 1));

    /// <summary>The height of a word's box in world units: tall enough that its word reads at 14 px on a 720-pixel screen.</summary>
    public const float LABEL_HEIGHT = 0.75f;

    /// <summary>The built-in atlas of the drawn battle words, one sprite per word (a space written as "_").</summary>
    public const string WORD_ATLAS = "Graphics/Battle/Words";

    /// <summary>
    /// A word that fades out once shown: its drawn picture, as tall as <see cref="LABEL_HEIGHT"/>, or without one a
    /// box of its own colour with the word written on it.
    /// </summary>
    private static SceneObject Label(string name, string word)
    {
        SceneObject root;
        if (BuiltInResources.LoadIfPresent<SpriteAtlas>(WORD_ATLAS)?.Find(word.Replace(' ', '_')) is { } drawn)
        {
            root = new SceneObject(name);
            // A 64-pixel-high word is 0.64 units at 100 pixels a unit.
            root.Transform.LocalScale = Vector3.One * (LABEL_HEIGHT / 0.64f);
            var sprite = root.AddComponent<SpriteRenderer>();
            sprite.Sprite = drawn;
            sprite.SortingLayer = BattleScene.LAYER_INFO;
        }
        else
            root = Box(name, word, new Vector3(0.45f * Math.Max(4, word.Length) + 0.6f, LABEL_HEIGHT, 1));
        var player = MotionClips.Attach(root, INFO_CLIPS, SHOW_CLIP);
        player.DefaultClip = player.GetClip(SHOW_CLIP);
        return root;
    }

    private static SceneObject Box(string name, string text, Vector3 scale)
    {
        var root = new SceneObject(name);
        root.Transform.LocalScale = scale * 1.5625f; // the 64-pixel placeholder is 0.64 units at 100 pixels a unit
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Placeholder(text);
        sprite.SortingLayer = BattleScene.LAYER_INFO;
        return root;
    }

    private static AnimationClip Fade(string name, Color tint) => new AnimationClip(name)
        .Add("", ClipProperty.Color, ClipKey.Colour(0, tint), ClipKey.Colour(LABEL_TIME * 0.6f, tint), ClipKey.Colour(LABEL_TIME, tint with { A = 0 }));
}
