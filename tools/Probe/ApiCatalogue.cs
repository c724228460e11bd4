using Applet;

namespace Probe;

/// <summary>
/// One form of an API call: its name, the request record's type name, and how to make an empty request
/// (which names the record its reply is read into).
/// </summary>
public sealed record ApiForm(string Api, string Form, Func<RequestPacket> Request);

/// <summary>
/// Every API the client sends, one entry per request record (user_info_update has two forms, the news
/// endpoint takes its name from the build's allowed list). Requests are made with neutral constructor
/// arguments; a caller fills their fields afterwards.
/// </summary>
public static class ApiCatalogue
{
    public static IReadOnlyList<ApiForm> Forms { get; } = Build();

    /// <summary>The form named by its request type (such as "UserCommentUpdateRequest"), else the first of an API name.</summary>
    public static ApiForm? Find(string nameOrForm) =>
        Forms.FirstOrDefault(f => f.Form == nameOrForm) ?? Forms.FirstOrDefault(f => f.Api == nameOrForm);

    private static ApiForm F<TReq>(string api, Func<TReq> request) where TReq : RequestPacket =>
        new(api, FormName(typeof(TReq)), request);

    /// <summary>The news endpoint the probe sends: the default of the build's allowed list.</summary>
    public static string NewsName => BuildSettings.DEFAULT_NEWS_ENDPOINTS[0];

    private static string FormName(Type type) => type.Namespace is { } ns ? ns + "." + type.Name : type.Name;

    private static List<ApiForm> Build() =>
    [
        // start-up, account and profile
        F("game_init", () => new GameInitRequest()),
        F("version_get", () => new VersionGetRequest()),
        F("login", () => new LoginRequest()),
        F("set_age", () => new SetAgeRequest()),
        // The game sends logout without a reply record; the probe reads the reply to show it.
        F("logout", () => new LogoutRequest()),
        F("tutorial_update", () => new TutorialUpdateRequest()),
        F("get_switch_code", () => new GetSwitchCodeRequest()),
        F("switch_user_info_get", () => new SwitchUserInfoGetRequest()),
        F("switch_do", () => new SwitchDoRequest()),
        F("twitter_switch_do", () => new TwitterSwitchDoRequest()),
        F("apple_switch_user_info_get", () => new AppleSwitchUserInfoRequest()),
        F("apple_switch_do", () => new AppleSwitchDoRequest()),
        F("user_apple_info_update", () => new UserAppleInfoUpdateRequest()),
        F("user_apple_info_delete", () => new UserAppleInfoDeleteRequest()),
        F("user_info_update", () => new Comic.UserInfoUpdateRequest()),
        F("user_info_update", () => new UserPlayerNameUpdateRequest()),
        F("user_info_update", () => new UserHeroNameUpdateRequest()),
        F("user_info_update", () => new UserCommentUpdateRequest()),
        F("favorite_unit_update", () => new FavoriteUnitUpdateRequest()),
        F("get_history", () => new GetHistoryRequest()),
        F("unit_voice_autoset_update", () => new UnitVoiceAutosetUpdateRequest()),
        F("share_send_reward_mail", () => new ShareRequest()),
        F("get_exchange_code_reward", () => new ExchangeCodeRequest()),
        // The news endpoint: the first name the build allows (read when the form is used).
        new ApiForm(NewsName, "NewsRequest", () => new NewsRequest(NewsName, 0)),
        // home and facilities
        F("home", () => new HomeRequest()),
        F("gather_gold", () => new GatherGoldRequest()),
        F("gather_phantasm_point", () => new GatherPhantasmPointRequest()),
        F("gold_box_renovation_start", () => new GoldBoxRenovationStartRequest()),
        F("gold_box_renovation_end", () => new GoldBoxRenovationEndRequest()),
        F("phantasm_box_renovation_start", () => new PhantasmBoxRenovationStartRequest()),
        F("phantasm_box_renovation_end", () => new PhantasmBoxRenovationEndRequest()),
        F("phantasm_point_buy", () => new PhantasmPointBuyRequest()),
        F("lecture_room_update", () => new LectureRoomUpdateRequest()),
        F("lecture_room_unit_set", () => new LectureRoomUnitSetRequest()),
        F("lecture_room_unit_remove", () => new LectureRoomUnitRemoveRequest()),
        F("lecture_room_unit_trust_up", () => new LectureRoomUnitTrustUpRequest()),
        F("lecture_room_unit_expansion", () => new LectureRoomUnitExpansionRequest()),
        F("lecture_room_food_addition", () => new LectureRoomFoodAdditionRequest()),
        F("lecture_room_food_distribution", () => new LectureRoomFoodDistributionRequest()),
        F("lecture_room_food_expansion", () => new LectureRoomFoodExpansionRequest()),
        F("training_room_update", () => new TrainingRoomUpdateRequest()),
        F("training_room_start", () => new TrainingRoomStartRequest()),
        F("training_room_cancel", () => new TrainingRoomCancelRequest()),
        F("training_room_expansion", () => new TrainingRoomExpansionRequest()),
        F("get_dispatch_list", () => new GetDispatchListRequest()),
        F("dispatch_start", () => new DispatchStartRequest()),
        F("dispatch_end", () => new DispatchEndRequest()),
        F("dispatch_cancel", () => new DispatchCancelRequest()),
        // units, picture cards, teams, quests and battle
        F("unit_new_update", () => new UnitNewUpdateRequest()),
        F("unit_protection", () => new UnitProtectionRequest()),
        F("unit_equip_picture", () => new UnitEquipPictureRequest()),
        F("unit_equip_picture_reset", () => new UnitEquipPictureResetRequest()),
        F("unit_equip_costume", () => new UnitEquipCostumeRequest()),
        F("unit_level_limitbreak", () => new UnitLevelLimitbreakRequest()),
        F("unit_rank_promote", () => new UnitRankPromoteRequest()),
        F("unit_rank_promote_item_set", () => new UnitRankPromoteItemSetRequest()),
        F("unit_rare_awaken", () => new UnitRareAwakenRequest()),
        F("unit_spec_actualize", () => new UnitSpecActualizeRequest()),
        F("unit_recycle", () => new UnitRecycleRequest()),
        F("unit_voice_update", () => new UnitVoiceUpdateRequest()),
        F("picture_new_update", () => new PictureNewUpdateRequest()),
        F("picture_protection", () => new PictureProtectionRequest()),
        F("picture_potential_limitbreak", () => new PicturePotentialLimitbreakRequest()),
        F("picture_spec_actualize", () => new PictureSpecActualizeRequest()),
        F("picture_recycle", () => new PictureRecycleRequest()),
        F("team_update", () => new TeamUpdateRequest()),
        F("team_name_update", () => new TeamNameUpdateRequest()),
        F("battle_start", () => new BattleStartRequest()),
        F("battle_end", () => new BattleEndRequest()),
        F("episode_end", () => new EpisodeEndRequest(0)),
        F("read_unit_talk", () => new ReadUnitTalkRequest(0)),
        // gacha, shop, trade, events, missions and mail
        F("gacha_top", () => new GachaTopRequest()),
        F("gacha_do", () => new GachaDoRequest(0, 0, 0)),
        F("gacha_point_exchange", () => new GachaPointExchangeRequest(0)),
        F("get_shop_list", () => new ShopListRequest()),
        F("exchange", () => new ExchangeRequest(0, 0)),
        F("order_gene", () => new ShopOrderRequest()),
        F("payment_start", () => new PaymentStartRequest()),
        F("payment_end", () => new PaymentEndRequest("")),
        F("get_goods", () => new PaymentEndNewRequest("")),
        F("payment_resume", () => new PaymentResumeRequest()),
        F("get_shrine_office_shop_list", () => new GetShrineOfficeShopListRequest()),
        F("update_gold_exchange_shop_list", () => new UpdateGoldExchangeShopListRequest()),
        F("event_top", () => new EventTopRequest()),
        F("event_point_gacha_do", () => new EventPointGachaDoAPIRequest()),
        F("get_event_total_point_reward", () => new GetEventTotalPointRewardRequest()),
        F("personal_info_get", () => new EventPersonalInfoGetAPIRequest()),
        F("personal_info_update", () => new EventPersonalInfoUpdateAPIRequest("", "", "", "")),
        F("mission_top", () => new MissionTopRequest()),
        F("mission_end", () => new MissionEndRequest(0, 0, 0)),
        F("mail_top", () => new MailTopRequest()),
        F("mail_receive", () => new MailReceiveRequest()),
        F("mail_delete", () => new MailDeleteRequest()),
    ];
}
