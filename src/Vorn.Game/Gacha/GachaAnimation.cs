using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The draw stage: the drawn assets are downloaded, then an opening plays that the player moves on by touch;
/// the server's directing number picks its second act. A white flash hands over to the result.
/// </summary>
public sealed class GachaAnimation : Behaviour
{
    public const string CHANGE_CHARACTER = "Gacha01_act2_change_character";
    public const float FLASH_FADE_TIME = 0.2f;

    public GachaBehavior? gachaBehavior;
    public GachaResultPanel? resultPanel;
    public ClipPlayer? stageAnimation;
    public ClipPlayer? touchAnimation;
    /// <summary>The stage object, shown while the opening plays.</summary>
    public SceneObject? stageObject;

    [NotCopied] private SceneObject? m_pnode;
    [NotCopied] private string? m_queued;
    [NotCopied] private readonly List<string> m_played = new();

    static GachaAnimation() => SoftLockWatchdog.AddPendingSource("gacha opening", static () => WaitingForTouch);

    /// <summary>True while the opening waits for the player's touch (the UI's input is off meanwhile).</summary>
    public static bool WaitingForTouch { get; private set; }

    /// <summary>The stage clips of the last opening, in the order they started.</summary>
    public IReadOnlyList<string> PlayedClips => m_played;

    /// <summary>The second act and whether the change of character follows it.</summary>
    public static (string Clip, bool ChangeCharacter) SecondAct(int directingNo) => directingNo switch
    {
        1 => ("Gacha01_act2_character", false),
        3 => ("Gacha01_act2_silver", true),
        4 => ("Gacha01_act2_gold", false),
        5 => ("Gacha01_act2_gold", true),
        6 => ("Gacha01_act2_silver_gold", false),
        7 => ("Gacha01_act2_silver_gold", true),
        8 => ("Gacha01_act2_rainbow", false),
        9 => ("Gacha01_act2_rainbow", true),
        10 => ("Gacha01_act2_gold_rainbow", false),
        11 => ("Gacha01_act2_gold_rainbow", true),
        12 => ("Gacha01_act2_silver_gold_rainbow", false),
        13 => ("Gacha01_act2_silver_gold_rainbow", true),
        _ => ("Gacha01_act2_silver", false),
    };

    protected override void OnDestroyed() => WaitingForTouch = false;

    /// <summary>Plays the clip and waits for its end; a player that is missing or not shown has nothing to wait for.</summary>
    internal static IEnumerator PlayAndWait(ClipPlayer? player, string clip)
    {
        if (player is not { IsActiveAndEnabled: true })
            yield break;
        yield return player.PlayAndWait(clip);
    }

    /// <summary>The screen is black: the drops are kept, their assets fetched, then the opening plays.</summary>
    public void OnStart(GachaDoResponse reply)
    {
        if (gachaBehavior != null)
            gachaBehavior.gachaDrops = reply.gacha_drop_list ?? new();
        AssetDownloader.DownloadGachaDo(reply, () =>
        {
            stageObject?.SetActive(true);
            StartRoutine(Play(reply.gacha_directing_no));
        }, BackToList);
    }

    /// <summary>The drawn assets could not be had: back to the list, which takes touches again.</summary>
    private void BackToList()
    {
        Log.Warning("gacha: the drawn assets were not downloaded; back to the list");
        gachaBehavior?.gachaPanel?.SetActive(true);
        SceneSystem.This().ScreenIn(null);
        PentopSystem.This().EnableEvent();
    }

    public IEnumerator Play(int directingNo)
    {
        m_played.Clear();
        m_queued = null;
        var scenes = SceneSystem.This();
        scenes.ScreenClear();
        StopParticles();
        touchAnimation?.Owner.SetActive(true);
        touchAnimation?.Play("ButtonTouch_in");
        stageAnimation?.Owner.SetActive(true);
        yield return PlayStage("Gacha01_in");

        touchAnimation?.Play("ButtonTouch_loop");
        yield return PlayStageUntilTouch("Gacha01_loop");

        touchAnimation?.Play("ButtonTouch_press");
        yield return PlayStageUntilTouch("Gacha01_act1");

        var (clip, change) = SecondAct(directingNo);
        m_queued = change ? CHANGE_CHARACTER : null;
        StartStage(clip);
        yield return WaitStageOrTouch();
        m_queued = null;

        scenes.SetChangeTime(FLASH_FADE_TIME);
        scenes.ScreenColor(Color.White);
        stageAnimation?.Owner.SetActive(false);
        touchAnimation?.Owner.SetActive(false);
        stageObject?.SetActive(false);
        resultPanel?.OnStart();
    }

    /// <summary>Hides every particle effect of the stage.</summary>
    public void StopParticles()
    {
        m_pnode ??= stageAnimation?.Owner.Find("Gacha/ct/3d_eff");
        if (m_pnode == null)
            return;
        foreach (var child in m_pnode.Children)
            child.SetActive(false);
    }

    private void StartStage(string clip)
    {
        m_played.Add(clip);
        if (stageAnimation == null)
            return;
        stageAnimation.Play(clip, () =>
        {
            // The queued clip follows the one that ended, once.
            if (m_queued is { } next && stageAnimation.CurrentClip?.Name == clip)
            {
                m_queued = null;
                StartStage(next);
            }
        });
    }

    private IEnumerator PlayStage(string clip)
    {
        StartStage(clip);
        while (stageAnimation is { IsDestroyed: false, IsPlaying: true })
            yield return null;
    }

    /// <summary>Plays the clip until it ends; a touch stops it at once.</summary>
    private IEnumerator PlayStageUntilTouch(string clip)
    {
        StartStage(clip);
        WaitingForTouch = true;
        try
        {
            // The touch that ended the step before is not this one's.
            yield return null;
            while (stageAnimation is { IsDestroyed: false, IsPlaying: true })
            {
                if (PentopSystem.This().IsTouched())
                {
                    stageAnimation.Stop();
                    yield break;
                }
                yield return null;
            }
        }
        finally
        {
            WaitingForTouch = false;
        }
    }

    /// <summary>Waits while the stage plays (its queued clip included) or until a touch; the clip runs on.</summary>
    private IEnumerator WaitStageOrTouch()
    {
        WaitingForTouch = true;
        try
        {
            yield return null;
            while (stageAnimation is { IsDestroyed: false, IsPlaying: true } && !PentopSystem.This().IsTouched())
                yield return null;
        }
        finally
        {
            WaitingForTouch = false;
        }
    }
}

/// <summary>
/// The result: one drop goes straight to its full reveal; several are laid out as cards that open one after
/// another. The skip button opens the drops already owned at once; a new drop always gets its full reveal.
/// </summary>
public sealed class GachaResultPanel : Behaviour
{
    [NotCopied] public bool m_skip;
    [NotCopied] public bool m_touch;

    public GachaBehavior? gachaBehavior;
    public SceneObject? gachaPanel;
    public SceneObject? skipButton;
    public SceneObject? resultView;
    public GachaEfudaPanel?[] efudaPanels = [];
    public ClipPlayer? whiteFader;
    public ClipPlayer?[] whiteFaders = [];
    public GachaDropChara? dropChara;
    public GachaDropFuda? dropFuda;

    public bool isSkip => m_skip;

    /// <summary>True from the result's start until the list is back.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>True while the result waits for the player's touch on the card grid.</summary>
    public bool IsWaitingForTouch { get; private set; }

    public void OnStart()
    {
        var drops = gachaBehavior?.gachaDrops ?? new();
        m_skip = false;
        IsShowing = true;
        PentopSystem.This().EnableEvent();
        Owner.SetActive(true);
        var host = (Behaviour?)gachaBehavior ?? this;
        host.StartRoutine(drops.Count == 1 ? Play(drops[0]) : Play(drops));
    }

    public void OnSkip()
    {
        m_skip = true;
        m_touch = true;
        skipButton?.SetActive(false);
    }

    public void OnTouch() => m_touch = true;

    public IEnumerator WaitForTouch(float seconds)
    {
        m_touch = false;
        IsWaitingForTouch = true;
        try
        {
            var waited = 0f;
            while (!m_touch && (seconds < 0 || waited < seconds))
            {
                yield return null;
                waited += Time.DeltaTime;
            }
        }
        finally
        {
            IsWaitingForTouch = false;
        }
    }

    public IEnumerator Play(GachaDrop drop)
    {
        var scenes = SceneSystem.This();
        skipButton?.SetActive(false);
        resultView?.SetActive(false);
        scenes.FadeIn(Color.White, null);
        yield return PlayDrop(drop);
        whiteFader?.Play("whiteOFF");
        Owner.SetActive(false);
        gachaPanel?.SetActive(true);
        yield return FadeIn(scenes);
        IsShowing = false;
    }

    public IEnumerator Play(List<GachaDrop> drops)
    {
        var scenes = SceneSystem.This();
        for (var i = 0; i < efudaPanels.Length; i++)
        {
            var slot = efudaPanels[i];
            if (slot == null)
                continue;
            slot.Owner.SetActive(i < drops.Count);
            if (i < drops.Count)
                slot.UpdatePanel(drops[i]);
        }
        if (drops.Count > efudaPanels.Length)
            Log.Warning($"gacha: {drops.Count} drops for {efudaPanels.Length} cards; the rest are not shown");
        resultView?.SetActive(true);
        scenes.SetChangeTime(1f);
        yield return FadeIn(scenes);

        scenes.SetChangeTime(GachaAnimation.FLASH_FADE_TIME);
        skipButton?.SetActive(true);
        yield return WaitForTouch(3f);

        for (var i = 0; i < drops.Count && i < efudaPanels.Length; i++)
        {
            var drop = drops[i];
            var slot = efudaPanels[i]!;
            if (!m_skip || drop.is_new != 0)
            {
                whiteFader?.Play("whiteOut");
                Flash(i, "ResultFudaOpen2");
                yield return slot.PlayOpen();
                yield return PlayDrop(drop);
                whiteFader?.Play("whiteOFF");
                Flash(i, "ResultWhiteOFF");
                yield return FadeIn(scenes);
            }
            else
            {
                yield return slot.FaceOpen();
            }
        }

        skipButton?.SetActive(false);
        yield return WaitForTouch(-1);

        yield return FadeOut(scenes);
        VornMarketing.GachaResult();
        Owner.SetActive(false);
        gachaPanel?.SetActive(true);
        scenes.SetChangeTime(0.5f);
        bool done = false;
        scenes.FadeIn(Color.White, () =>
        {
            done = true;
            TutorialGuide.GachaEnd();
        });
        while (!done)
            yield return null;
        IsShowing = false;
    }

    private void Flash(int slot, string clip)
    {
        if (slot < whiteFaders.Length)
            whiteFaders[slot]?.Play(clip);
    }

    public IEnumerator PlayDrop(GachaDrop drop)
    {
        if (drop.object_type == ObjectMaster.TYPE_UNIT && dropChara != null)
        {
            dropChara.Owner.SetActive(true);
            yield return dropChara.Play(drop);
        }
        else if (dropFuda != null)
        {
            dropFuda.Owner.SetActive(true);
            yield return dropFuda.Play(drop);
        }
    }

    internal static IEnumerator FadeIn(SceneSystem scenes)
    {
        bool done = false;
        scenes.FadeIn(Color.White, () => done = true);
        while (!done)
            yield return null;
    }

    internal static IEnumerator FadeOut(SceneSystem scenes)
    {
        bool done = false;
        scenes.FadeOut(Color.White, () => done = true);
        while (!done)
            yield return null;
    }
}

/// <summary>One card of the result grid: a silhouette or a card back until it opens on the drop's picture.</summary>
public sealed class GachaEfudaPanel : Behaviour
{
    public const string UNIT_THUMBNAIL_FORMAT = "Assets/Vorn/Units/{0:0000}/01/Thumbnail/Large.png";
    public const string PICTURE_THUMBNAIL_FORMAT = "Assets/Vorn/Pictures/{0}/ThumbLarge.png";

    [NotCopied] public GachaDrop? m_gchdrop;
    public ClipPlayer? cardAnimation;
    public UIImage? fudaImage, unitImage, pictImage;
    public Label? unitName, pictName;
    public SceneObject? hitoObject;
    public Sprite? hitoSprite;
    public Sprite?[] fudaSprites = [];
    public SceneObject? newIcon;

    /// <summary>True once the card shows its drop's face.</summary>
    public bool IsOpen { get; private set; }

    private bool IsUnit => m_gchdrop?.object_type == ObjectMaster.TYPE_UNIT;

    public void UpdatePanel(GachaDrop drop)
    {
        m_gchdrop = drop;
        IsOpen = false;
        newIcon?.SetActive(false);
        var db = MasterDB.This();
        if (IsUnit)
        {
            if (unitImage != null)
            {
                unitImage.Sprite = hitoSprite;
                unitImage.Owner.SetActive(false);
            }
            if (unitName != null)
                unitName.Text = db.Unit?.Find(drop.object_id)?.name ?? "";
            unitName?.Owner.SetActive(true);
            pictName?.Owner.SetActive(false);
            hitoObject?.SetActive(true);
            fudaImage?.Owner.SetActive(false);
            pictImage?.Owner.SetActive(false);
        }
        else
        {
            var picture = db.Picture?.Find(drop.object_id);
            if (pictName != null)
                pictName.Text = picture?.name ?? "";
            pictName?.Owner.SetActive(true);
            unitName?.Owner.SetActive(false);
            var type = (picture?.type ?? 1) - 1;
            if (fudaImage != null)
            {
                fudaImage.Sprite = type >= 0 && type < fudaSprites.Length ? fudaSprites[type] : null;
                fudaImage.Owner.SetActive(true);
            }
            hitoObject?.SetActive(false);
            unitImage?.Owner.SetActive(false);
            // The face, empty until the card opens (or another card's from the last draw), would cover the back.
            pictImage?.Owner.SetActive(false);
        }
    }

    public IEnumerator PlayOpen()
    {
        yield return GachaAnimation.PlayAndWait(cardAnimation, IsUnit ? "ResultCharaOpen2" : "ResultFudaOpen2");
        yield return FaceOpen();
    }

    public IEnumerator FaceOpen()
    {
        if (m_gchdrop is not { } drop)
            yield break;
        bool unit = IsUnit;
        Sprite? sprite = null;
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, unit ? UNIT_THUMBNAIL_FORMAT : PICTURE_THUMBNAIL_FORMAT, drop.object_id);
        yield return FileSystem.Load<Sprite>(path, s => sprite = s);
        // Until the card faces are drawn, a missing face shows the drop's name on its own colour.
        sprite ??= Sprite.Placeholder((unit ? "Units/" : "Pictures/") + (unit ? unitName?.Text : pictName?.Text));
        if (unit)
        {
            if (unitImage != null)
            {
                unitImage.Sprite = sprite;
                unitImage.Owner.SetActive(true);
            }
            pictImage?.Owner.SetActive(false);
            hitoObject?.SetActive(false);
        }
        else
        {
            if (pictImage != null)
            {
                pictImage.Sprite = sprite;
                pictImage.Owner.SetActive(true);
            }
            unitImage?.Owner.SetActive(false);
            fudaImage?.Owner.SetActive(false);
        }
        newIcon?.SetActive(drop.is_new == 1);
        IsOpen = true;
    }
}
