using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The full reveal of a drawn unit: its picture, line, names and role colours, with a lock against farewell and
/// a free view in which the picture can be dragged and pinched.
/// </summary>
public sealed class GachaDropChara : Behaviour
{
    public const string CANVAS_UNIT_FORMAT = "Assets/Vorn/Units/{0:0000}/01/CanvasUnit.prefab";
    public const string VOICE_FORMAT = "Assets/Vorn/Sounds/Voice/{0:0000}/{1}/{2}.ogg";
    public const int DROP_VOICE = 66;
    public const float VOICE_DELAY = 6f;
    public const float c_move_time = 0.5f;
    public static readonly Vector2 c_unit_left_pos = new(-378, 0);

    /// <summary>Where the unit rests on a screen taller than wide: in the middle, above its info.</summary>
    public static readonly Vector2 c_unit_narrow_pos = new(0, 440);

    /// <summary>The middle of the sparkles' ring from where the unit rests.</summary>
    public static readonly Vector2 c_stars_below_unit = new(0, -100);

    /// <summary>Where the unit rests beside its info, on the screen's shape now.</summary>
    public Vector2 UnitRest => NarrowPlace.IsNarrow(Owner) ? c_unit_narrow_pos : c_unit_left_pos;

    [NotCopied] public bool m_wait;
    [NotCopied] public UserData.UserUnit? m_userunit;

    public RectTransform? backNode;
    public RectTransform? unitNode;
    public Label? bodyText, unitName, nickName;
    public SceneObject? unitNew;
    public Toggle? lockToggle;
    public SceneObject? menuPanel;
    public UIImage? emblemImage, nickImage;
    public SpriteAtlas? spriteAtlas;
    public ClipPlayer? starAnimation;
    public UIImage? whiteOut;
    public VornDragButton? dragButton;
    public GachaResultPanel? resultPanel;

    /// <summary>True while the reveal waits for the player's touch.</summary>
    public bool IsWaiting => m_wait;

    public IEnumerator Play(GachaDrop drop)
    {
        bool skippedBefore = resultPanel?.isSkip ?? false;
        var db = MasterDB.This();
        var userUnit = User.This()?.unit?.Find(drop.unique_id);
        var row = db.Unit?.Find(drop.object_id);
        if (bodyText != null)
            bodyText.Text = (row?.drop_text ?? "").Replace(' ', '\u00A0');
        if (unitName != null)
            unitName.Text = row?.name ?? "";
        if (nickName != null)
            nickName.Text = row?.alias_name ?? "";
        unitNew?.SetActive(drop.is_new == 1);
        if (whiteOut != null)
        {
            whiteOut.Color = Color.White;
            whiteOut.Owner.SetActive(true);
        }
        menuPanel?.SetActive(false);
        Applet.Toggle.IsOn(lockToggle, false);
        m_userunit = userUnit;
        if (unitNode != null)
        {
            Node.DeleteChildren(unitNode);
            unitNode.AnchoredPosition = UnitRest;
            unitNode.LocalScale = Vector3.One;
            var path = string.Format(CultureInfo.InvariantCulture, CANVAS_UNIT_FORMAT, drop.object_id);
            UnitModelTemplates.EnsureCanvasUnit(path);
            SceneObject? template = null;
            yield return FileSystem.Load<SceneObject>(path, t => template = t);
            if (template != null)
            {
                var model = SceneObject.Instantiate(template, unitNode.Owner);
                model.SetActive(true);
                var place = db.UnitPosition?.Find(userUnit?.equip_costume_id ?? 0, UnitPositionMaster.PLACE_UNIT_DETAILS);
                model.Transform.LocalPosition = new Vector3((place?.center_x ?? 0) * 100, (place?.center_y ?? 0) * 100, 0);
                var scale = place?.scale ?? 1;
                model.Transform.LocalScale = new Vector3(scale, scale, 1);
            }
        }

        SetRole(row?.role ?? 0);
        if (backNode != null)
            CameraArea.FitBackgroundRect(backNode);
        if (userUnit != null)
            PlayVoice(userUnit);
        if (dragButton != null)
        {
            dragButton.clickAction = OnClickAction;
            dragButton.dragAction = OnDragAction;
            dragButton.pinchAction = OnPinchAction;
        }
        // The sparkles ring the unit where it rests; they turn about their middle, so they are moved, not re-pivoted.
        if (starAnimation?.Owner.RectTransform is { } stars)
            stars.AnchoredPosition = UnitRest + c_stars_below_unit;
        starAnimation?.Play("DoropCharaStarStop");
        yield return GachaAnimation.PlayAndWait(Owner.GetComponent<ClipPlayer>(), "DropChara");

        starAnimation?.Play("DoropCharaStarLoop");
        menuPanel?.SetActive(true);
        m_wait = true;
        while (m_wait && !(resultPanel is { isSkip: true } && !skippedBefore))
            yield return null;
        m_wait = false;

        Input.MultiTouchEnabled = false;
        TakeTouches(false);
        yield return GachaResultPanel.FadeOut(SceneSystem.This());
        SoundSystem.This().StopVoice(0);
        Owner.SetActive(false);
    }

    public void OnTouch()
    {
        if (m_wait)
            m_wait = false;
    }

    /// <summary>The role's emblem and name plate, and the name's colour.</summary>
    public void SetRole(int role)
    {
        if (emblemImage != null)
            emblemImage.Sprite = spriteAtlas?.Find("icon_chara_type_" + role.ToString(CultureInfo.InvariantCulture));
        if (nickImage != null)
            nickImage.Sprite = spriteAtlas?.Find("Gacha_Result_NickName_bg_" + role.ToString(CultureInfo.InvariantCulture));
        if (unitName != null)
            unitName.Color = RoleColor(role);
    }

    public static Color RoleColor(int role)
    {
        var (r, g, b) = role switch
        {
            1 => (61, 192, 208),
            2 => (111, 85, 71),
            3 => (73, 212, 96),
            4 => (65, 65, 65),
            5 => (190, 137, 27),
            6 => (255, 144, 85),
            7 => (253, 79, 120),
            _ => (237, 76, 76),
        };
        return new Color(r / 255f, g / 255f, b / 255f, 1f);
    }

    /// <summary>After a pause the unit's drawn line, in its chosen voice set; a reveal closed before then stays silent.</summary>
    public void PlayVoice(UserData.UserUnit unit)
    {
        int fileId = unit.voice_set_file_id;
        if (fileId <= 0 || MasterDB.This().VoiceSet?.Find(v => v.unit_id == unit.unit_id && v.file_id == fileId) == null)
            return;
        var path = string.Format(CultureInfo.InvariantCulture, VOICE_FORMAT, unit.unit_id, fileId, DROP_VOICE);
        StartRoutine(Applet.Tween.Delay(VOICE_DELAY, () => SoundSystem.This().PlayVoice(path)));
    }

    /// <summary>Protects the unit from farewell, or lets it go again.</summary>
    public void OnLockToggle()
    {
        if (m_userunit is not { } unit)
            return;
        var request = new UnitProtectionRequest { user_unit_id = unit.user_unit_id, is_protection = unit.is_protection ^ 1 };
        NetworkSystem.This().CallQuietly(request, result =>
        {
            // A refusal changes nothing: the toggle shows what the player's unit still is.
            if (result.Reply == null)
                Applet.Toggle.IsOn(lockToggle, (User.This()?.unit?.Find(unit.user_unit_id)?.is_protection ?? 0) == 1);
        });
    }

    /// <summary>The free view: the picture moves to the middle and takes drags and pinches.</summary>
    public void OnLoupeButton()
    {
        if (unitNode == null)
            return;
        StartRoutine(Loupe(unitNode));
    }

    private IEnumerator Loupe(RectTransform node)
    {
        using var hold = PentopSystem.This().Hold();
        bool moved = false;
        StartRoutine(Applet.Tween.Move(node, Vector2.Zero, c_move_time, () => moved = true));
        yield return GachaAnimation.PlayAndWait(Owner.GetComponent<ClipPlayer>(), "DropCharaLoupeOut");
        while (!moved)
            yield return null;
        Input.MultiTouchEnabled = true;
        TakeTouches(true);
    }

    public void OnClickAction()
    {
        if (unitNode == null)
            return;
        StartRoutine(LoupeIn(unitNode));
    }

    private IEnumerator LoupeIn(RectTransform node)
    {
        using var hold = PentopSystem.This().Hold();
        Input.MultiTouchEnabled = false;
        int done = 0;
        StartRoutine(Applet.Tween.Move(node, UnitRest, c_move_time, () => done++));
        StartRoutine(Applet.Tween.Scale(node, Vector3.One, c_move_time, () => done++));
        yield return GachaAnimation.PlayAndWait(Owner.GetComponent<ClipPlayer>(), "DropCharaLoupeIn");
        while (done < 2)
            yield return null;
        TakeTouches(false);
    }

    public void OnDragAction(Vector2 delta)
    {
        if (unitNode == null)
            return;
        unitNode.AnchoredPosition = DragPosition(unitNode.AnchoredPosition, delta);
    }

    /// <summary>Where a close view's model goes for a drag: half the finger's way, kept within a screen of where it rests.</summary>
    public static Vector2 DragPosition(Vector2 at, Vector2 delta)
    {
        var screen = Input.ScreenSize;
        var p = at + delta / 2;
        return new Vector2(Math.Clamp(p.X, -screen.X, screen.X), Math.Clamp(p.Y, -screen.Y, screen.Y));
    }

    public void OnPinchAction(float delta)
    {
        if (unitNode == null)
            return;
        unitNode.LocalScale = PinchScale(unitNode.LocalScale, delta);
    }

    /// <summary>The scale after a pinch: x and y grow together, held between 0.5 and 2 (or the bounds given).</summary>
    public static Vector3 PinchScale(Vector3 scale, float delta, float min = 0.5f, float max = 2f)
    {
        var x = scale.X + delta;
        if (x < min)
            return new Vector3(min, min, 0);
        if (x > max)
            return new Vector3(max, max, 0);
        return new Vector3(x, scale.Y + delta, 0);
    }

    private void TakeTouches(bool take)
    {
        if (dragButton?.GetComponent<Graphic>() is { } graphic)
            graphic.RaycastTarget = take;
    }
}

/// <summary>The full reveal of a drawn picture card: its art, name and a star per rarity step.</summary>
public sealed class GachaDropFuda : Behaviour
{
    public const string EFUDA_FORMAT = "Assets/Vorn/Pictures/{0}/Efuda.png";

    [NotCopied] public bool m_wait;

    public RawImage? pictImage;
    public Label? pictName;
    public SceneObject? pictNew;
    public SceneObject?[] pictRares = [];
    public ClipPlayer? starAnimation;
    public UIImage? whiteOut;
    public GachaResultPanel? resultPanel;

    public bool IsWaiting => m_wait;

    /// <summary>The clip of each shown star: yellow for rarity 4, red for 5, green otherwise.</summary>
    public static string StarClip(int rare) => rare switch
    {
        4 => "EfudaStarY",
        5 => "EfudaStarR",
        _ => "EfudaStarG",
    };

    public IEnumerator Play(GachaDrop drop)
    {
        bool skippedBefore = resultPanel?.isSkip ?? false;
        var row = MasterDB.This().Picture?.Find(drop.object_id);
        int rare = row?.rare ?? 0;
        if (pictName != null)
            pictName.Text = row?.name ?? "";
        pictNew?.SetActive(drop.is_new == 1);
        if (whiteOut != null)
        {
            whiteOut.Color = Color.White;
            whiteOut.Owner.SetActive(true);
        }
        for (var i = 0; i < pictRares.Length; i++)
        {
            var star = pictRares[i];
            if (star == null)
                continue;
            star.SetActive(i < rare);
            if (i < rare && star.Children.FirstOrDefault()?.GetComponent<ClipPlayer>() is { } clip)
                clip.Play(StarClip(rare));
        }
        Texture? art = null;
        yield return FileSystem.Load<Texture>(string.Format(CultureInfo.InvariantCulture, EFUDA_FORMAT, drop.object_id), t => art = t);
        if (pictImage != null)
        {
            pictImage.Texture = art;
            pictImage.Enabled = art != null;
            CameraArea.FitBackgroundRect(pictImage.Owner.RectTransform!);
        }
        starAnimation?.Play("DoropFudaStarStop");
        yield return GachaAnimation.PlayAndWait(Owner.GetComponent<ClipPlayer>(), "DropFuda");

        starAnimation?.Play("DoropFudaStarLoop");
        m_wait = true;
        while (m_wait && !(resultPanel is { isSkip: true } && !skippedBefore))
            yield return null;
        m_wait = false;

        yield return GachaResultPanel.FadeOut(SceneSystem.This());
        Owner.SetActive(false);
    }

    public void OnTouch()
    {
        if (m_wait)
            m_wait = false;
    }
}
