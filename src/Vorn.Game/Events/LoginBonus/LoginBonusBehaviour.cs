using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>One day of the monthly calendar.</summary>
public sealed class LoginBonusItem
{
    public Sprite? thumbnail;
    public string name = "";
    public int num;
    /// <summary>The day was stamped before today.</summary>
    public bool stamp;
    /// <summary>Today: its stamp is played and its reward fills the get panel.</summary>
    public bool isStampAnimation;
    /// <summary>Tomorrow: its reward fills the next panel.</summary>
    public bool isNextBonusAnimation;
}

/// <summary>
/// The daily login bonus: the month's calendar with the earlier days stamped, today's stamp, the bonus unit with its
/// bubble, today's reward and the next one. The opening clip "LoginBonus" drives the entrance through its timed
/// events; two taps lead through the panels and home. The server granted the reward at login: nothing is sent.
/// </summary>
public sealed class LoginBonusBehaviour : ScreenBehaviour
{
    public const string SCENE_PATH = HomeRoutes.LOGIN_BONUS;
    public const string OPEN_CLIP = "LoginBonus";
    public const string UNIT_IN_CLIP = "LoginBonusUnitIn";
    public const string UNIT_IN_WITH_WHITE_CLIP = "LoginBonusUnitInWithWhite";
    public const string GET_IN_CLIP = "LoginBonusGetIn";
    public const string GET_OUT_CLIP = "LoginBonusGetOut";
    public const string NEXT_IN_CLIP = "LoginBonusNextIn";
    public const string NEXT_OUT_CLIP = "LoginBonusNextOut";
    public const string UNIT_SPEECH_PATH = "Assets/Vorn/Graphics/UI/Prefab/UnitSpeech.prefab";
    public const string GET_SE = "Assets/Vorn/Sounds/SE/Battle/2029.ogg";
    public const string NEXT_SE = "Assets/Vorn/Sounds/SE/Battle/2090.ogg";
    public const string MARKETING_LOGIN_BONUS = "[Display]loginbonus";

    public enum TouchWait
    {
        NoTouch = 0,
        Get = 1,
        Next = 2,
    }

    public TableViewController m_tvc = null!;
    public SceneObject m_unitGO = null!;
    public Transform m_unitParentTR = null!;
    public UnitPositionBehaviour m_unitPosition = null!;
    public SceneObject m_whiteGO = null!, m_speechGO = null!;
    public SceneObject m_getGO = null!, m_nextGO = null!;
    public UIImage m_getThumbnail = null!, m_nextThumbnail = null!;
    public Label m_getName = null!, m_getNum = null!, m_nextName = null!, m_nextNum = null!;
    public SceneObject m_touchFieldGO = null!;

    [NotCopied] public UnitSpeechBehaviour? m_unitSpeech;
    [NotCopied] public LoginBonusCell? m_animationCell;
    [NotCopied] private TouchWait m_touchWait;
    [NotCopied] private bool m_getShown;

    public static LoginBonusBehaviour? This => Current<LoginBonusBehaviour>();

    public TouchWait Waiting => m_touchWait;

    public IEnumerable<LoginBonusItem> Days => m_tvc.Data.OfType<LoginBonusItem>();

    protected override void Prepare() => GameSystem.This();

    protected override IEnumerator Load()
    {
        m_touchWait = TouchWait.NoTouch;
        m_getShown = false;
        m_whiteGO.SetActive(false);
        m_speechGO.SetActive(false);
        m_getGO.SetActive(false);
        m_nextGO.SetActive(false);
        m_touchFieldGO.SetActive(false);
        m_tvc.Initialize();
        m_tvc.Hide();
        var bonus = User.This()?.loginbonus;
        if (bonus?.reward_list is not { Length: > 0 })
        {
            SceneSystem.This().LoadScene(HomeRoutes.HOME, null);
            yield break;
        }
        var now = GameSystem.This().Time.Now;
        yield return RewardUpdate(now.Year, now.Month, bonus);
        yield return LoadUnitModel();
        SceneObject? template = null;
        yield return FileSystem.Load<SceneObject>(UNIT_SPEECH_PATH, t => template = t);
        if (template == null)
        {
            Log.Error("LoginBonusBehaviour: cannot load " + UNIT_SPEECH_PATH);
        }
        else
        {
            var bubble = SceneObject.Instantiate(template, m_speechGO);
            bubble.SetActive(true);
            m_unitSpeech = bubble.GetComponentInChildren<UnitSpeechBehaviour>(includeInactive: true);
            m_unitSpeech?.SetSceneUnit(SceneUnitMaster.LOGIN_BONUS);
        }
    }

    /// <summary>The entrance clip starts as the screen fades in; should it never bring the calendar or the get panel, its end does.</summary>
    protected override IEnumerator Open()
    {
        VornMarketing.Track(MARKETING_LOGIN_BONUS);
        VornUI.Play(Owner, OPEN_CLIP, () =>
        {
            if (!m_tvc.Owner.ActiveSelf)
                OnShowRewardTable();
            if (!m_getShown)
                OnShowGet();
        });
        yield break;
    }

    /// <summary>The calendar of the month and both reward panels; ends once every icon asked for has arrived.</summary>
    public IEnumerator RewardUpdate(int year, int month, LoginResponse.Loginbonus bonus)
    {
        m_tvc.Data.Clear();
        int loaded = 0, requested = 0;
        var days = Calendar(year, month, bonus);
        foreach (var (item, reward) in days)
        {
            m_tvc.Data.Add(item);
            if (reward == null)
                continue;
            requested++;
            LoadIcon(reward.object_type, reward.object_id, sprite =>
            {
                loaded++;
                item.thumbnail = sprite;
                if (item.isStampAnimation)
                    FillPanel(m_getThumbnail, m_getName, m_getNum, sprite, item.name, item.num);
                if (item.isNextBonusAnimation)
                    FillPanel(m_nextThumbnail, m_nextName, m_nextNum, sprite, item.name, item.num);
            });
        }
        if (NextMonthFirst(year, month, bonus) is { } next)
        {
            requested++;
            LoadIcon(next.object_type, next.object_id, sprite =>
            {
                loaded++;
                FillPanel(m_nextThumbnail, m_nextName, m_nextNum, sprite, Vorn.Item.GetName(next.object_type, next.object_id), next.object_value);
            });
        }
        while (loaded < requested)
            yield return null;
    }

    /// <summary>
    /// The days of the month's bonus with their marks: stamped before the user's day, today's and tomorrow's. A month
    /// without a bonus row gives no days; a day without a reward row shows empty.
    /// </summary>
    public static List<(LoginBonusItem Item, LoginbonusRewardRecord? Reward)> Calendar(int year, int month, LoginResponse.Loginbonus bonus)
    {
        var db = MasterDB.This();
        var days = new List<(LoginBonusItem, LoginbonusRewardRecord?)>();
        var row = db.Loginbonus?.Find(year, month);
        if (row == null)
        {
            Log.Warning($"LoginBonusBehaviour: no login bonus for {year}-{month}");
            return days;
        }
        bool granted = bonus.reward_list is { Length: > 0 };
        for (int d = 1; d <= row.day_count; d++)
        {
            var reward = db.LoginbonusReward?.Find(row.reward_group_id, d);
            days.Add((new LoginBonusItem
            {
                name = reward == null ? "" : Vorn.Item.GetName(reward.object_type, reward.object_id),
                num = reward?.object_value ?? 0,
                stamp = d < bonus.day_count,
                isStampAnimation = granted && d == bonus.day_count,
                isNextBonusAnimation = d == bonus.day_count + 1,
            }, reward));
        }
        return days;
    }

    /// <summary>On the last day of the month's bonus, the first reward of the next month's (December's is January's); otherwise none.</summary>
    public static LoginbonusRewardRecord? NextMonthFirst(int year, int month, LoginResponse.Loginbonus bonus)
    {
        var db = MasterDB.This();
        if (db.Loginbonus?.Find(year, month) is not { } row || row.day_count != bonus.day_count)
            return null;
        var (y, m) = month == 12 ? (year + 1, 1) : (year, month + 1);
        if (db.Loginbonus.Find(y, m) is not { } nextRow)
            return null;
        return db.LoginbonusReward?.Find(nextRow.reward_group_id, 1);
    }

    private void LoadIcon(int type, int id, Action<Sprite?> arrived) => StartRoutine(m_tvc.LoadObjectIcon(type, id, arrived));

    private static void FillPanel(UIImage image, Label name, Label num, Sprite? sprite, string text, int value)
    {
        image.Sprite = sprite;
        image.Owner.SetActive(sprite != null);
        name.Text = text;
        num.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The bonus unit under its parent, which stays hidden until the stage's clip reveals it.</summary>
    public IEnumerator LoadUnitModel()
    {
        m_unitParentTR.Owner.SetActive(false);
        yield return m_unitPosition.Load(m_unitParentTR, SceneUnitMaster.LOGIN_BONUS);
        if (m_unitPosition.UnitGO is { } model)
            SetLayer(model, m_unitGO.Layer);
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Children)
            SetLayer(child, layer);
    }

    // ---- what the opening clip's events call ----

    public void OnShowRewardTable() => m_tvc.Show(null);

    public void OnPlayStamp()
    {
        if (m_animationCell == null)
        {
            Log.Warning("LoginBonusBehaviour: no cell of today's to stamp");
            return;
        }
        m_animationCell.PlayStamp();
    }

    public void OnShowUnit()
    {
        VornUI.Play(m_unitGO, UNIT_IN_CLIP);
        GOActive(m_whiteGO);
        VornUI.Play(m_whiteGO, UNIT_IN_WITH_WHITE_CLIP);
    }

    public void OnShowSpeech()
    {
        GOActive(m_speechGO);
        m_unitSpeech?.Show();
    }

    public void OnShowGet()
    {
        if (m_getShown)
            return;
        m_getShown = true;
        SoundSystem.This().PlaySE(GET_SE);
        GOActive(m_getGO);
        VornUI.Play(m_getGO, GET_IN_CLIP, () =>
        {
            m_touchWait = TouchWait.Get;
            m_touchFieldGO.SetActive(true);
        });
    }

    public void OnTouch()
    {
        switch (m_touchWait)
        {
            case TouchWait.Get:
                m_touchWait = TouchWait.NoTouch;
                m_touchFieldGO.SetActive(false);
                VornUI.Play(m_getGO, GET_OUT_CLIP, OnShowNext);
                break;
            case TouchWait.Next:
                m_touchWait = TouchWait.NoTouch;
                m_touchFieldGO.SetActive(false);
                VornUI.Play(m_nextGO, NEXT_OUT_CLIP);
                SceneSystem.This().LoadScene(HomeRoutes.HOME, null);
                break;
        }
    }

    public void OnShowNext()
    {
        m_unitSpeech?.Hide();
        m_unitSpeech?.Show();
        SoundSystem.This().PlaySE(NEXT_SE);
        GOActive(m_nextGO);
        VornUI.Play(m_nextGO, NEXT_IN_CLIP, () =>
        {
            m_touchWait = TouchWait.Next;
            m_touchFieldGO.SetActive(true);
        });
    }

    /// <summary>Activates the object with its first canvas group (itself or below, inactive ones too) at alpha 0, for its clip to fade in.</summary>
    public static void GOActive(SceneObject obj)
    {
        if (obj.GetComponentInChildren<CanvasGroup>(includeInactive: true) is { } group)
            group.Alpha = 0;
        obj.SetActive(true);
    }
}

/// <summary>One day of the calendar: the reward's icon, count and name, and the stamp of a collected day.</summary>
public sealed class LoginBonusCell : TableViewCell
{
    public const string STAMP_EFFECT_PATH = "Assets/Vorn/Graphics/Event/LogInItemGet/EventLogInItemGet.prefab";
    public const string STAMP_CLIP = "ItemGet";
    public const float STAMP_EFFECT_SCALE = 1.15f;

    public UIImage m_thumbnail = null!;
    public Label m_num = null!, m_name = null!;
    public SceneObject m_stampGO = null!;

    public LoginBonusItem? Item => m_tvc?.GetData<LoginBonusItem>(Index);

    public override void UpdateContents()
    {
        if (Item is not { } item)
            return;
        m_thumbnail.Sprite = item.thumbnail;
        m_thumbnail.Owner.SetActive(item.thumbnail != null);
        m_num.Text = item.num.ToString(CultureInfo.InvariantCulture);
        m_name.Text = item.name;
        m_stampGO.SetActive(item.stamp);
        if (item.isStampAnimation && LoginBonusBehaviour.This is { } screen)
            screen.m_animationCell = this;
    }

    /// <summary>The stamp effect over the icon; the stamp mark shows when it ends (at once without the effect).</summary>
    public void PlayStamp()
    {
        FileSystem.This().LoadStart<SceneObject>(STAMP_EFFECT_PATH, template =>
        {
            if (IsDestroyed)
                return;
            if (template == null)
            {
                Log.Error("LoginBonusCell: cannot load " + STAMP_EFFECT_PATH);
                m_stampGO.SetActive(true);
                return;
            }
            var effect = SceneObject.Instantiate(template, m_thumbnail.Owner.Parent ?? Owner);
            effect.Transform.LocalScale = new System.Numerics.Vector3(STAMP_EFFECT_SCALE, STAMP_EFFECT_SCALE, 1);
            effect.SetActive(true);
            VornUI.Play(effect, STAMP_CLIP, () =>
            {
                SceneObject.Destroy(effect);
                m_stampGO.SetActive(true);
            });
        });
    }
}
