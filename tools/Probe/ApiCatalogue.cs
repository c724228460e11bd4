using Applet;

namespace Probe;

/// <summary>
/// One form of an API call: its name, the request record's type name, and how to make an empty request and
/// reply record. <see cref="Reply"/> is the record the game reads the reply into.
/// </summary>
public sealed record ApiForm(string Api, string Form, Func<RequestPacket> Request, Func<ResponsePacket> Reply);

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

    private static ApiForm F<TReq, TRes>(string api, Func<TReq> request, Func<TRes> reply) where TReq : RequestPacket where TRes : ResponsePacket =>
        new(api, FormName(typeof(TReq)), request, reply);

    /// <summary>The news endpoint the probe sends: the default of the build's allowed list.</summary>
    public static string NewsName => BuildSettings.DEFAULT_NEWS_ENDPOINTS[0];

    private static string FormName(Type type) => type.Namespace is { } ns ? ns + "." + type.Name : type.Name;

    private static List<ApiForm> Build() =>
    [
        // start-up, account and profile
        F("game_init", () => new GameInitRequest(), () => new GameInitResponse()),
        F("version_get", () => new VersionGetRequest(), () => new VersionGetResponse()),
        F("login", () => new LoginRequest(), () => new LoginResponse()),
        F("set_age", () => new SetAgeRequest(), () => new SetAgeResponse()),
        // The game sends logout without a reply record; the probe reads the reply to show it.
        F("logout", () => new LogoutRequest(), () => new ResponsePacket()),
        F("tutorial_update", () => new TutorialUpdateRequest(), () => new TutorialUpdateResponse()),
        F("get_switch_code", () => new GetSwitchCodeRequest(), () => new GetSwitchCodeResponse()),
        F("switch_user_info_get", () => new SwitchUserInfoGetRequest(), () => new SwitchUserInfoGetResponse()),
        F("switch_do", () => new SwitchDoRequest(), () => new SwitchDoResponse()),
        F("twitter_switch_do", () => new TwitterSwitchDoRequest(), () => new SwitchDoResponse()),
        F("apple_switch_user_info_get", () => new AppleSwitchUserInfoRequest(), () => new AppleSwitchUserInfoResponse()),
        F("apple_switch_do", () => new AppleSwitchDoRequest(), () => new SwitchDoResponse()),
        F("user_apple_info_update", () => new UserAppleInfoUpdateRequest(), () => new UserAppleInfoUpdateResponse()),
        F("user_apple_info_delete", () => new UserAppleInfoDeleteRequest(), () => new UserAppleInfoDeleteResponse()),
        F("user_info_update", () => new Comic.UserInfoUpdateRequest(), () => new Comic.UserInfoUpdateResponse()),
        F("user_info_update", () => new UserPlayerNameUpdateRequest(), () => new Comic.UserInfoUpdateResponse()),
        F("user_info_update", () => new UserHeroNameUpdateRequest(), () => new Comic.UserInfoUpdateResponse()),
        F("user_info_update", () => new UserCommentUpdateRequest(), () => new Comic.UserInfoUpdateResponse()),
        F("favorite_unit_update", () => new FavoriteUnitUpdateRequest(), () => new FavoriteUnitUpdateResponse()),
        F("get_history", () => new GetHistoryRequest(), () => new GetHistoryResponse()),
        F("unit_voice_autoset_update", () => new UnitVoiceAutosetUpdateRequest(), () => new UnitVoiceAutosetUpdateResponse()),
        F("share_send_reward_mail", () => new ShareRequest(), () => new ShareResponse()),
        F("get_exchange_code_reward", () => new ExchangeCodeRequest(), () => new ExchangeCodeResponse()),
        // The news endpoint: the first name the build allows (read when the form is used).
        new ApiForm(NewsName, "NewsRequest", () => new NewsRequest(NewsName, 0), () => new NewsResponse()),
        // home and facilities
        F("home", () => new HomeRequest(), () => new HomeResponse()),
        F("gather_gold", () => new GatherGoldRequest(), () => new GatherGoldResponse()),
        F("gather_phantasm_point", () => new GatherPhantasmPointRequest(), () => new GatherPhantasmPointResponse()),
        F("gold_box_renovation_start", () => new GoldBoxRenovationStartRequest(), () => new GoldBoxRenovationStartResponse()),
        F("gold_box_renovation_end", () => new GoldBoxRenovationEndRequest(), () => new GoldBoxRenovationEndResponse()),
        F("phantasm_box_renovation_start", () => new PhantasmBoxRenovationStartRequest(), () => new PhantasmBoxRenovationStartResponse()),
        F("phantasm_box_renovation_end", () => new PhantasmBoxRenovationEndRequest(), () => new PhantasmBoxRenovationEndResponse()),
        F("phantasm_point_buy", () => new PhantasmPointBuyRequest(), () => new PhantasmPointBuyResponse()),
        F("lecture_room_update", () => new LectureRoomUpdateRequest(), () => new LectureRoomUpdateResponse()),
        F("lecture_room_unit_set", () => new LectureRoomUnitSetRequest(), () => new LectureRoomUnitSetResponse()),
        F("lecture_room_unit_remove", () => new LectureRoomUnitRemoveRequest(), () => new LectureRoomUnitRemoveResponse()),
        F("lecture_room_unit_trust_up", () => new LectureRoomUnitTrustUpRequest(), () => new LectureRoomUnitTrustUpResponse()),
        F("lecture_room_unit_expansion", () => new LectureRoomUnitExpansionRequest(), () => new LectureRoomUnitExpansionResponse()),
        F("lecture_room_food_addition", () => new LectureRoomFoodAdditionRequest(), () => new LectureRoomFoodAdditionResponse()),
        F("lecture_room_food_distribution", () => new LectureRoomFoodDistributionRequest(), () => new LectureRoomFoodDistributionResponse()),
        F("lecture_room_food_expansion", () => new LectureRoomFoodExpansionRequest(), () => new LectureRoomFoodExpansionResponse()),
        F("training_room_update", () => new TrainingRoomUpdateRequest(), () => new TrainingRoomUpdateResponse()),
        F("training_room_start", () => new TrainingRoomStartRequest(), () => new TrainingRoomStartResponse()),
        F("training_room_cancel", () => new TrainingRoomCancelRequest(), () => new TrainingRoomCancelResponse()),
        F("training_room_expansion", () => new TrainingRoomExpansionRequest(), () => new TrainingRoomExpansionResponse()),
        F("get_dispatch_list", () => new GetDispatchListRequest(), () => new GetDispatchListResponse()),
        F("dispatch_start", () => new DispatchStartRequest(), () => new DispatchStartResponse()),
        F("dispatch_end", () => new DispatchEndRequest(), () => new DispatchEndResponse()),
        F("dispatch_cancel", () => new DispatchCancelRequest(), () => new DispatchCancelResponse()),
        // units, picture cards, teams, quests and battle
        F("unit_new_update", () => new UnitNewUpdateRequest(), () => new UnitNewUpdateResponse()),
        F("unit_protection", () => new UnitProtectionRequest(), () => new UnitProtectionResponse()),
        F("unit_equip_picture", () => new UnitEquipPictureRequest(), () => new UnitEquipPictureResponse()),
        F("unit_equip_picture_reset", () => new UnitEquipPictureResetRequest(), () => new UnitEquipPictureResetResponse()),
        F("unit_equip_costume", () => new UnitEquipCostumeRequest(), () => new UnitEquipCostumeResponse()),
        F("unit_level_limitbreak", () => new UnitLevelLimitbreakRequest(), () => new UnitLevelLimitbreakResponse()),
        F("unit_rank_promote", () => new UnitRankPromoteRequest(), () => new UnitRankPromoteResponse()),
        F("unit_rank_promote_item_set", () => new UnitRankPromoteItemSetRequest(), () => new UnitRankPromoteItemSetResponse()),
        F("unit_rare_awaken", () => new UnitRareAwakenRequest(), () => new UnitRareAwakenResponse()),
        F("unit_spec_actualize", () => new UnitSpecActualizeRequest(), () => new UnitSpecActualizeResponse()),
        F("unit_recycle", () => new UnitRecycleRequest(), () => new UnitRecycleResponse()),
        F("unit_voice_update", () => new UnitVoiceUpdateRequest(), () => new UnitVoiceUpdateResponse()),
        F("picture_new_update", () => new PictureNewUpdateRequest(), () => new PictureNewUpdateResponse()),
        F("picture_protection", () => new PictureProtectionRequest(), () => new PictureProtectionResponse()),
        F("picture_potential_limitbreak", () => new PicturePotentialLimitbreakRequest(), () => new PicturePotentialLimitbreakResponse()),
        F("picture_spec_actualize", () => new PictureSpecActualizeRequest(), () => new PictureSpecActualizeResponse()),
        F("picture_recycle", () => new PictureRecycleRequest(), () => new PictureRecycleResponse()),
        F("team_update", () => new TeamUpdateRequest(), () => new TeamUpdateResponse()),
        F("team_name_update", () => new TeamNameUpdateRequest(), () => new TeamNameUpdateResponse()),
        F("battle_start", () => new BattleStartRequest(), () => new BattleStartResponse()),
        F("battle_end", () => new BattleEndRequest(), () => new BattleEndResponse()),
        F("episode_end", () => new EpisodeEndRequest(0), () => new EpisodeEndResponse()),
        F("read_unit_talk", () => new ReadUnitTalkRequest(0), () => new ReadUnitTalkResponse()),
        // gacha, shop, trade, events, missions and mail
        F("gacha_top", () => new GachaTopRequest(), () => new GachaTopResponse()),
        F("gacha_do", () => new GachaDoRequest(0, 0, 0), () => new GachaDoResponse()),
        F("gacha_point_exchange", () => new GachaPointExchangeRequest(0), () => new GachaPointExchangeResponse()),
        F("get_shop_list", () => new ShopListRequest(), () => new ShopListResponse()),
        F("exchange", () => new ExchangeRequest(0, 0), () => new ExchangeResponse()),
        F("order_gene", () => new ShopOrderRequest(), () => new ShopOrderResponse()),
        F("payment_start", () => new PaymentStartRequest(), () => new PaymentStartResponse()),
        F("payment_end", () => new PaymentEndRequest(""), () => new PaymentEndResponse()),
        F("get_goods", () => new PaymentEndNewRequest(""), () => new PaymentEndResponse()),
        F("payment_resume", () => new PaymentResumeRequest(), () => new PaymentResumeResponse()),
        F("get_shrine_office_shop_list", () => new GetShrineOfficeShopListRequest(), () => new GetShrineOfficeShopListResponse()),
        F("update_gold_exchange_shop_list", () => new UpdateGoldExchangeShopListRequest(), () => new UpdateGoldExchangeShopListResponse()),
        F("event_top", () => new EventTopRequest(), () => new EventTopResponse()),
        F("event_point_gacha_do", () => new EventPointGachaDoAPIRequest(), () => new EventPointGachaDoAPIResponse()),
        F("get_event_total_point_reward", () => new GetEventTotalPointRewardRequest(), () => new GetEventTotalPointRewardResponse()),
        F("personal_info_get", () => new EventPersonalInfoGetAPIRequest(), () => new EventPersonalInfoGetAPIResponse()),
        F("personal_info_update", () => new EventPersonalInfoUpdateAPIRequest("", "", "", ""), () => new EventPersonalInfoUpdateAPIResponse()),
        F("mission_top", () => new MissionTopRequest(), () => new MissionTopResponse()),
        F("mission_end", () => new MissionEndRequest(0, 0, 0), () => new MissionEndResponse()),
        F("mail_top", () => new MailTopRequest(), () => new MailTopResponse()),
        F("mail_receive", () => new MailReceiveRequest(), () => new MailReceiveResponse()),
        F("mail_delete", () => new MailDeleteRequest(), () => new MailDeleteResponse()),
    ];
}
