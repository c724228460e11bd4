using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The story's splashes (a chapter's start and clear, an episode's start) and the unit introduction, as templates
/// the story's orders load. Their motion is the clip file "Comic"; their pictures the built-in atlas
/// <see cref="ATLAS"/> (a band, a seal and the introduction's stripe, all white where the order's colours tint them).
/// </summary>
public static class ComicSplashLayout
{
    public const string CLIPS = "Comic";
    public const string ATLAS = "Graphics/Comic/Splash";
    public const string CHAPTER_START_CLIP = "ChapterStart";
    public const string CHAPTER_CLEAR_CLIP = "ChapterClear";
    public const string STORY_START_CLIP = "StoryStart";
    /// <summary>The mark of a chapter's clear.</summary>
    public const string CLEAR_TEXT = "完結";

    private static Sprite? Picture(string name) => BuiltInResources.LoadIfPresent<SpriteAtlas>(ATLAS)?.Find(name);

    [Template("Assets/Vorn/Graphics/Comic/ChapterStart/ChapterStart.prefab")]
    private static SceneObject ChapterStart() => Chapter("ChapterStart", CHAPTER_START_CLIP, clear: false);

    [Template("Assets/Vorn/Graphics/Comic/ChapterClear/ChapterClear.prefab")]
    private static SceneObject ChapterClear() => Chapter("ChapterClear", CHAPTER_CLEAR_CLIP, clear: true);

    // A chapter's splash: its number over its title on a band across the dark stage; the clear adds its seal.
    private static SceneObject Chapter(string name, string clip, bool clear)
    {
        var (root, splash) = Splash(name);
        var band = Band(root);
        splash.chapterNumber = band.Box("Number", Place.Center.By(0, 110), 1200, 90).Label("", TextSize.Large);
        splash.chapterNumber.Color = UIColor.Accent;
        splash.chapterTitle = band.Box("Title", Place.Center.By(0, -30), 1600, 140).Label("", TextSize.Title);
        splash.chapterTitle.Color = UIColor.Ink;
        if (clear)
        {
            var seal = root.Box("Seal", Place.Center.By(620, -190), 260, 260);
            seal.Image(UIColor.Alert, raycast: false).Sprite = Picture("seal");
            seal.Box("Text", Place.Center, 220, 120).Label(CLEAR_TEXT, TextSize.Large).Color = UIColor.Ink;
        }
        return Finish(root, splash, clip);
    }

    [Template("Assets/Vorn/Graphics/Comic/StoryStart/StoryStart.prefab")]
    private static SceneObject StoryStart()
    {
        // An episode's splash has no chapter title: it shows the episode's title, and a tap may end it.
        var (root, splash) = Splash("StoryStart");
        var band = Band(root);
        splash.episodeTitle = band.Box("Title", Place.Center, 1600, 160).Label("", TextSize.Title);
        splash.episodeTitle.Color = UIColor.Ink;
        return Finish(root, splash, STORY_START_CLIP);
    }

    private static (UiNode Root, ComicSplash Splash) Splash(string name)
    {
        // The splash covers the story: a tap that ends it does not also reach the story's page.
        var root = UiNode.Root(name);
        root.Add<CanvasGroup>();
        var splash = root.Add<ComicSplash>();
        root.Fill("Backdrop").Image(UIColor.Veil);
        return (root, splash);
    }

    private static UiNode Band(UiNode root)
    {
        var band = root.Box("Band", Place.Center, 1920, 420);
        band.Image(UIColor.Accent, raycast: false).Sprite = Picture("band");
        return band;
    }

    // The splash plays its clip as soon as it is shown; the order waits for the clip's end.
    private static SceneObject Finish(UiNode root, ComicSplash splash, string clip)
    {
        var player = root.Add<ClipPlayer>();
        MotionClips.Attach(root, CLIPS, clip);
        player.DefaultClip = player.GetClip(clip);
        player.PlayOnEnable = true;
        splash.splashAnimation = player;
        return root.Object;
    }

    [Template(ComicIntroPanel.INTRO_IMAGE_PATH)]
    private static SceneObject IntroImage()
    {
        // Three slanted stripes in the order's colours sweep in behind the unit, between two bars; the unit's name and
        // title stand on the left.
        var root = UiNode.Root("IntroImage");
        root.Add<CanvasGroup>();
        var image = root.Add<ComicIntroImage>();
        // It covers the story: the tap that sends it out does not also reach the story's page.
        root.Fill("Shade").Image(UIColor.Shade);
        image.block1Image = Stripe(root, "Block1", -560);
        image.block2Image = Stripe(root, "Block2", -40);
        image.block3Image = Stripe(root, "Block3", 480);
        image.blockUp = root.Box("BlockUp", Place.Top, 1920, 110).Image(Color.White, raycast: false);
        image.blockDown = root.Box("BlockDown", Place.Bottom, 1920, 110).Image(Color.White, raycast: false);
        image.unitImage = root.Box("Unit", Place.Center.By(420, 0), 560, 840).Image(Color.White, raycast: false);
        image.unitImage.PreserveAspect = true;
        image.unitImage.Enabled = false;
        // The name's group fades the plate and its texts as one.
        var name = root.Box("Name", Place.Center.By(-460, -60), 880, 240);
        name.Add<CanvasGroup>();
        name.Image(UIColor.Plate, raycast: false);
        image.nickText = name.Box("Nick", Place.Top.By(0, -30), 820, 70).Label("", TextSize.Heading);
        image.nickText.Color = UIColor.Highlight;
        image.nameText = name.Box("NameText", Place.Center.By(0, -30), 820, 130).Label("", TextSize.Title);
        image.nameText.Color = UIColor.Ink;
        // The name and title pictures take the place of the texts when a unit has them.
        image.nameImage = name.Box("NameImage", Place.Center.By(0, -30), 820, 130).Image(Color.White, raycast: false);
        image.nickImage = name.Box("NickImage", Place.Top.By(0, -30), 820, 70).Image(Color.White, raycast: false);
        image.nameImage.Enabled = image.nickImage.Enabled = false;
        MotionClips.Attach(root, CLIPS, ComicIntroPanel.INTRO_IN, ComicIntroPanel.INTRO_OUT);
        return root.Object;
    }

    private static UIImage Stripe(UiNode root, string name, float x)
    {
        var stripe = root.Box(name, Place.Center.By(x, 0), 760, 1080).Image(Color.White, raycast: false);
        stripe.Sprite = Picture("stripe");
        return stripe;
    }
}
