using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The prologue's first draw, staged on the story's gacha panel as a tarot-card reveal: it records the first
/// tutorial step, lays out up to nine of the player's cards, waits for two taps around the unit's arrival and
/// switches its own object off at the end, which is the story order's signal to go on.
/// </summary>
public sealed class IntroGachaPanel : Behaviour
{
    public const int MUSIC = 1001;
    public const string PICTURE_PATH = "Assets/Vorn/Pictures/{0}/ThumbLarge.png";
    public const string SE_PATH = "Sounds/SE/Gacha/{0}.ogg";
    public const string VOICE_PATH = "Assets/Vorn/Sounds/Voice/{0}/{1}/{2}.ogg";
    public const int VOICE_ID = 66;
    public const float VOICE_DELAY = 0.5f;
    public const int PICTURE_MAX = 9;
    public static readonly int[] SOUND_EFFECTS = [501, 502, 503, 504];
    public const string TAROT_IN = "TarotIn";
    public const string TAROT_WHITEOUT = "TarotWhiteout";
    public const string TAROT_WHITE_IN = "TarotWhiteIn";
    public static readonly Vector3 UNIT_SCALE = new(0.7f, 0.7f, 1);
    public const float UNIT_DROP = 6.5f;

    public ComicBehaviour? comicBehavior;
    public UIImage?[] pictureImages = [];
    public Transform? unitNode;

    /// <summary>How far below its node a unit's model stands; the units whose figures sit higher stand lower.</summary>
    public static float UnitDrop(int unitId) => unitId switch
    {
        1015 => 5.7f,
        1002 => 7.5f,
        1030 => 6.7f,
        _ => UNIT_DROP,
    };

    public void OnStart()
    {
        SoundSystem.This().PlayBGM(MUSIC, true);
        StartRoutine(Present());
    }

    /// <summary>Called by the reveal's clips.</summary>
    public void PlaySE(string seid) => SoundSystem.This().PlayTSE(string.Format(CultureInfo.InvariantCulture, SE_PATH, seid));

    private IEnumerator Present()
    {
        comicBehavior?.skipButton?.Show(false);
        // The story's own controls (log, auto) would show through the draw's dim: they wait until it ends.
        var storyUi = comicBehavior?.uiPanel;
        bool storyUiShown = storyUi?.ActiveSelf == true;
        storyUi?.SetActive(false);
        var sound = SoundSystem.This();
        foreach (var se in SOUND_EFFECTS)
            sound.LoadTSE(string.Format(CultureInfo.InvariantCulture, SE_PATH, se), false);
        yield return null;

        if (User.This()?.progress_value == 0)
        {
            var request = new TutorialUpdateRequest { progress_value = Vorn.TutorialUpdate.FirstGacha };
            // A refusal leaves the progress at 0: the player is told, the draw is shown all the same, and the next
            // login starts the prologue again.
            yield return NetworkSystem.This().Transceive(request, result =>
            {
                if (result.Reply == null)
                    RefusalDisplay.Show(result);
            });
        }
        yield return null;

        yield return LoadPictures();
        SceneSystem.This().ScreenIn(null);

        var clips = Owner.GetComponent<ClipPlayer>();
        if (clips == null)
            Log.Warning("IntroGachaPanel: the reveal has no clips; it waits for the taps alone");
        if (clips != null)
            yield return Applet.Tween.WaitForAnimation(clips, TAROT_IN);
        yield return Applet.Tween.WaitForTouch();
        if (clips != null)
            yield return Applet.Tween.WaitForAnimation(clips, TAROT_WHITEOUT);
        var unit = FirstUnit();
        if (unit != null)
        {
            yield return LoadUnit(unit.unit_id);
            StartRoutine(Voice(unit.unit_id, unit.voice_set_file_id));
        }
        if (clips != null)
            yield return Applet.Tween.WaitForAnimation(clips, TAROT_WHITE_IN);
        yield return Applet.Tween.WaitForTouch();

        bool black = false;
        SceneSystem.This().FadeOut(Color.Black, () => black = true);
        while (!black)
            yield return null;
        comicBehavior?.skipButton?.Show(true);
        if (storyUiShown)
            storyUi!.SetActive(true);
        if (unitNode != null)
            Node.DeleteChildren(unitNode);
        sound.StopVoice(0);
        Owner.SetActive(false);
    }

    private static UserData.UserUnit? FirstUnit()
    {
        var unit = User.This()?.unit?.unit_list?.FirstOrDefault();
        if (unit == null)
            Log.Warning("IntroGachaPanel: the user has no unit to reveal; the draw goes on without one");
        return unit;
    }

    // The loads run side by side; the images take the sprites in the order they arrive. One that fails arrives as
    // none and still counts, so the step always ends.
    private IEnumerator LoadPictures()
    {
        var cards = (User.This()?.picture?.picture_list ?? []).Take(PICTURE_MAX).ToList();
        var arrived = new List<Sprite?>();
        foreach (var card in cards)
            FileSystem.This().LoadStart<Sprite>(string.Format(CultureInfo.InvariantCulture, PICTURE_PATH, card.picture_id), arrived.Add);
        while (arrived.Count < cards.Count)
            yield return null;
        for (int i = 0; i < cards.Count && i < pictureImages.Length; i++)
        {
            if (pictureImages[i] is { } image)
                image.Sprite = arrived[i];
        }
    }

    private IEnumerator LoadUnit(int unitId)
    {
        var path = string.Format(CultureInfo.InvariantCulture, AssetDownloader.UNIT_GAME_UNIT_PATH, unitId, 1);
        UnitModelTemplates.Ensure(path);
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(path, t => template = t);
        if (template == null || unitNode == null)
        {
            Log.Warning("IntroGachaPanel: no model at " + path);
            yield break;
        }
        var model = SceneObject.Instantiate(template, unitNode.Owner);
        model.Transform.LocalScale = UNIT_SCALE;
        model.Transform.LocalPosition = new Vector3(0, -UnitDrop(unitId), 0);
        model.SetActive(true);
    }

    private static IEnumerator Voice(int unitId, int voiceSetFileId)
    {
        yield return null;
        if (voiceSetFileId == 0)
            yield break;
        yield return new WaitSeconds(VOICE_DELAY);
        SoundSystem.This().PlayVoice(string.Format(CultureInfo.InvariantCulture, VOICE_PATH, unitId, voiceSetFileId, VOICE_ID));
    }
}
