using System.Collections;
using System.Globalization;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The profile: the player's card (names, public id, level and experience, comment, the lifetime counters) and the
/// favourite unit beside it. From it the player renames the player and the heroine (each through a confirmation),
/// edits the comment, and picks another favourite in the shared unit list.
/// </summary>
public sealed class ProfileBehaviour : ScreenBehaviour
{
    public const string SCENE_PATH = "Assets/Vorn/Scenes/ProfileScene.halvex";
    public const string SHOW_ANIMATION = "ProfileRightIn";
    public const string HIDE_ANIMATION = "ProfileRightOut";

    /// <summary>The server's status for a name or comment with a word it does not accept.</summary>
    public const int API_ERROR_NGWORD = 1000;

    public const string EXP_MAX_FORMAT = "/{0}";
    public const string UNIT_ROLE_ICON_IMAGE_PATH_FORMAT = "Assets/Vorn/Graphics/Icon/Role/icon_chara_type_{0}.png";

    /// <summary>The trust icons by trust rank 0 to 4: rank 0 shows the fifth picture, rank 4 the first.</summary>
    public static readonly string[] UNIT_TRUST_IMAGE_PATH =
    [
        "Assets/Vorn/Graphics/Member/UI/Sprite/Member_Icon_Ship_5.png",
        "Assets/Vorn/Graphics/Member/UI/Sprite/Member_Icon_Ship_4.png",
        "Assets/Vorn/Graphics/Member/UI/Sprite/Member_Icon_Ship_3.png",
        "Assets/Vorn/Graphics/Member/UI/Sprite/Member_Icon_Ship_2.png",
        "Assets/Vorn/Graphics/Member/UI/Sprite/Member_Icon_Ship_1.png",
    ];

    public static ProfileBehaviour? This => Current<ProfileBehaviour>();

    // Set by the layout.
    public SceneObject m_rootGO = null!;
    public Transform m_unitParentTR = null!;
    public UnitPositionBehaviour m_unitPosition = null!;
    public RectTransform m_uiPanelRT = null!;
    public RectTransform m_uiRightRT = null!;
    public Label m_playerNameText = null!;
    public Label m_heroNameText = null!;
    public Label m_publicIdText = null!;
    public Label m_levelText = null!;
    public Label m_commentText = null!;
    public Label m_expText = null!;
    public Label m_expMaxText = null!;
    public UIImage m_expGaugeImage = null!;
    public Label m_unitGetCountText = null!;
    public Label m_questCompleteCountText = null!;
    public Label m_dispatchCompleteCountText = null!;
    public Label m_unitRankText = null!;
    public Label m_unitNameText = null!;
    public Label m_unitLevelText = null!;
    public UnitRare m_unitRare = null!;
    public UIImage m_unitRoleImage = null!;
    public UIImage m_unitTrustImage = null!;

    protected override ScreenHeaders Headers => ScreenHeaders.Both;

    protected override string TitleKey => Vorn.Lexis.PROFILE_TITLE;

    protected override Action Back => OnBackClick;

    /// <summary>The favourite unit's model, or none.</summary>
    public SceneObject? UnitGO => m_unitPosition.UnitGO;

    /// <summary>True while the card shows (the unit list is not open over it).</summary>
    public bool IsCardShown => m_rootGO.ActiveSelf;

    protected override void Prepare()
    {
        GameSystem.This();
        PopupSystem.This();
    }

    protected override IEnumerator Load()
    {
        yield return UnitList.Load(m_uiPanelRT, null);
        yield return LoadHeaders(m_uiPanelRT);
        var user = User.This();
        if (user != null)
            FillCard(user);
        yield return NetworkSystem.This().Call(new GetHistoryRequest(), history =>
        {
            m_unitGetCountText.Text = Count(history.unit_get_count);
            m_questCompleteCountText.Text = Count(history.quest_complete_count);
            m_dispatchCompleteCountText.Text = Count(history.dispatch_complete_count);
        });
        yield return LoadUnit(user?.favorite?.user_unit_id ?? 0, null);
    }

    protected override IEnumerator Open()
    {
        HeadersIn();
        VornUI.Play(m_uiRightRT, SHOW_ANIMATION);
        yield break;
    }

    private static string Count(long value) => value.ToString(CultureInfo.InvariantCulture);

    private void FillCard(User user)
    {
        m_playerNameText.Text = user.player_name ?? "";
        m_heroNameText.Text = user.hero_name ?? "";
        m_publicIdText.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.PROFILE_PUBLIC_ID_FORMAT, user.public_id);
        m_levelText.Text = Count(user.level);
        m_commentText.Text = user.comment ?? "";
        var (within, span, fill) = Experience(user.level, user.exp, MasterDB.This().PlayerExp);
        m_expText.Text = Count(within);
        m_expMaxText.Text = string.Format(CultureInfo.InvariantCulture, EXP_MAX_FORMAT, span);
        m_expGaugeImage.FillAmount = fill;
    }

    /// <summary>
    /// The experience into the level, the level's span and the gauge's fill. At a level without a next level the
    /// span is 0 and the gauge shows full: the player has gone as far as levels go.
    /// </summary>
    public static (long Within, long Span, float Fill) Experience(int level, long exp, PlayerExpTable? table)
    {
        long from = table?.Find(r => r.level == level)?.exp ?? 0;
        var next = table?.Find(r => r.level == level + 1);
        long span = next is null ? 0 : Math.Max(0, next.exp - from);
        long within = UserData.ExpSpan.Within(exp, from, span > 0 ? span : null, "the player");
        return (within, span, span > 0 ? UserData.ExpSpan.Fill(within, span) : 1f);
    }

    // ---- the favourite unit ----

    /// <summary>
    /// Shows a unit on the card: rank, rarity, name, level, role and trust icons, and its model at the profile's
    /// place. A unit or a place the data lacks ends the step at once with a log line; the card shows what it has.
    /// </summary>
    public IEnumerator LoadUnit(long user_unit_id, Action? callback)
    {
        try
        {
            m_unitPosition.RemoveUnit();
            var db = MasterDB.This();
            if (User.This()?.unit?.Find(user_unit_id) is not { } unit)
            {
                Log.Warning("ProfileBehaviour: the favourite unit " + Count(user_unit_id) + " is not among the user's units");
                yield break;
            }
            var record = db.Unit?.Find(unit.unit_id);
            m_unitRankText.Text = Count(unit.rank);
            m_unitRare.SetRare(unit.rare);
            m_unitNameText.Text = record?.name ?? "";
            m_unitLevelText.Text = Count(unit.level);

            yield return LoadIcon(m_unitRoleImage, string.Format(CultureInfo.InvariantCulture, UNIT_ROLE_ICON_IMAGE_PATH_FORMAT, record?.role ?? 0));
            int trustRank = Math.Clamp(db.UnitTrustGrowth?.FindTrust(unit.real_trust)?.trust_rank ?? 0, 0, UNIT_TRUST_IMAGE_PATH.Length - 1);
            yield return LoadIcon(m_unitTrustImage, UNIT_TRUST_IMAGE_PATH[trustRank]);

            var place = db.UnitPosition?.Find(unit.equip_costume_id, UnitPositionMaster.PLACE_PROFILE);
            if (place is null)
            {
                Log.Warning("ProfileBehaviour: no unit position for costume " + Count(unit.equip_costume_id) + " on the profile; the card shows without the model");
                yield break;
            }
            yield return m_unitPosition.Load(m_unitParentTR, place);
            if (m_unitPosition.UnitGO is { } model)
                SetLayer(model, m_unitParentTR.Owner.Layer);
        }
        finally
        {
            callback?.Invoke();
        }
    }

    private static IEnumerator LoadIcon(UIImage image, string path)
    {
        Sprite? sprite = null;
        yield return FileSystem.Load<Sprite>(path, s => sprite = s);
        if (sprite == null)
            Log.Warning("ProfileBehaviour: no icon at " + path);
        image.Sprite = sprite;
        image.Owner.SetActive(sprite != null);
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Children)
            SetLayer(child, layer);
    }

    private void ShowCard(bool shown)
    {
        m_rootGO.SetActive(shown);
        m_unitParentTR.Owner.SetActive(shown);
    }

    /// <summary>
    /// The unit list in the profile's mode with the favourite selected. Closed without a choice, the card comes
    /// back; with one, the server is told, and the card comes back with the favourite the user model then holds
    /// (the old one when the server refused).
    /// </summary>
    public void OnFavoriteUnitChangeClick()
    {
        if (UnitList.This is not { } list)
        {
            Log.Error("ProfileBehaviour: no unit list in the scene");
            return;
        }
        long current = User.This()?.favorite?.user_unit_id ?? 0;
        ShowCard(false);
        list.Show(UnitList.ShowMode.Select_Profile, item => item.user_unit_id == current ? UnitList.DataState.Selected : UnitList.DataState.Normal,
            item =>
            {
                if (item is null || item.user_unit_id == 0)
                {
                    ShowCard(true);
                    return;
                }
                FavoriteUnitUpdateAPI(item.user_unit_id, updated =>
                {
                    if (updated)
                        VornMarketing.Track(VornMarketing.Event.FAVORITE_UNIT_UPDATE, item.name);
                    StartRoutine(LoadUnit(User.This()?.favorite?.user_unit_id ?? 0, () => ShowCard(true)));
                });
            }, true);
    }

    /// <summary>Sends the favourite; the callback learns whether the server took it. A refusal is told as usual.</summary>
    public void FavoriteUnitUpdateAPI(long user_unit_id, Action<bool> callback) =>
        NetworkSystem.This().Call(new FavoriteUnitUpdateRequest { user_unit_id = user_unit_id }, _ => callback(true), _ => callback(false));

    // ---- names and comment ----

    public void OnPlayerNameEditClick() => EditName(hero: false);

    public void OnHeroNameEditClick() => EditName(hero: true);

    /// <summary>
    /// The name's input dialog, starting from the current name; a decided name is asked about once more. "No"
    /// opens the input again from the current name, "yes" sends it.
    /// </summary>
    private void EditName(bool hero)
    {
        var user = User.This();
        string current = (hero ? user?.hero_name : user?.player_name) ?? "";
        var popups = PopupSystem.This();
        InputDialogBehaviour.Show(hero ? CommonStrings.UI_HERO_NAME_EDIT_TITLE : CommonStrings.UI_PLAYER_NAME_EDIT_TITLE, (dialog, text) =>
            {
                popups.DestroyDialog(dialog);
                var format = hero ? CommonStrings.PROFILE_HERO_NAME_CONFIRM_MESSAGE_FORMAT : CommonStrings.PROFILE_PLAYER_NAME_CONFIRM_MESSAGE_FORMAT;
                popups.CreateYesNoDialog(CommonStrings.CONFIRM, string.Format(CultureInfo.InvariantCulture, format, text),
                    yes => UserInfoUpdateAPI(hero ? new UserHeroNameUpdateRequest { hero_name = text } : new UserPlayerNameUpdateRequest { player_name = text },
                        updated =>
                        {
                            if (updated && User.This() is { } now)
                            {
                                if (hero)
                                    m_heroNameText.Text = now.hero_name ?? "";
                                else
                                    m_playerNameText.Text = now.player_name ?? "";
                            }
                            popups.DestroyDialog(yes);
                        }),
                    no =>
                    {
                        popups.DestroyDialog(no);
                        EditName(hero);
                    });
            },
            dialog =>
            {
                if (dialog != null)
                    popups.DestroyDialog(dialog);
            },
            current, hero ? CommonStrings.UI_HERO_NAME_PLACEHOLDER : CommonStrings.UI_PLAYER_NAME_PLACEHOLDER,
            hero ? PlayerNameInputDialogBehaviour.HERO_NAME_CHARACTER_LIMIT : PlayerNameInputDialogBehaviour.PLAYER_NAME_CHARACTER_LIMIT, false,
            hero ? CommonStrings.UI_HERO_NAME_BLANK_ERROR_MESSAGE : CommonStrings.UI_PLAYER_NAME_BLANK_ERROR_MESSAGE);
    }

    /// <summary>The comment's dialog from the current comment; an empty comment is sent as it is, without a question.</summary>
    public void OnCommentEditClick()
    {
        var popups = PopupSystem.This();
        CommentInputDialogBehaviour.Show((dialog, text) => UserInfoUpdateAPI(new UserCommentUpdateRequest { comment = text }, updated =>
            {
                if (updated && User.This() is { } now)
                    m_commentText.Text = now.comment ?? "";
                popups.DestroyDialog(dialog);
            }),
            dialog =>
            {
                if (dialog != null)
                    popups.DestroyDialog(dialog);
            }, User.This()?.comment ?? "");
    }

    /// <summary>
    /// Sends a name or the comment; the callback learns whether the server took it. A rejected word is told with
    /// its toast; any other refusal with the refusal display. Either way the name and comment stay as they were.
    /// </summary>
    public void UserInfoUpdateAPI(ProfileUserInfoUpdateRequest request, Action<bool> callback) =>
        NetworkSystem.This().CallQuietly(request, result =>
        {
            if (result.Status == 0)
            {
                callback(true);
                return;
            }
            if (result.Status == API_ERROR_NGWORD)
                PopupSystem.This().CreateMessage(CommonStrings.PROFILE_API_ERROR_NGWORD_MESSAGE, true);
            else
                RefusalDisplay.Show(result);
            callback(false);
        });

    // ---- back ----

    /// <summary>Back: an open unit list closes (the card comes back); otherwise the card slides out and home opens.</summary>
    public void OnBackClick()
    {
        if (UnitList.This is { IsActive: true } list)
        {
            list.Hide();
            return;
        }
        HeadersOut();
        VornUI.Play(m_uiRightRT, HIDE_ANIMATION);
        SceneSystem.This().LoadScene(HomeRoutes.HOME, null);
    }
}
