/*
 * Holds the fixed display texts, in Chinese and Japanese, and the two helpers that prepare texts
 * for a widget. MasterText looks a key up in the master database and falls back to the caller's
 * text. Format tries the platform's formatter first and, on a FormatException, starts over in
 * FormatLeniently, which copies the text and hands each placeholder to FormatHole. The class keeps
 * no changing state, so calls may come in any order, though MasterText needs the master database
 * instance. The number, order and type of placeholders are a contract with the callers, so a
 * reworded text has to keep them.
 */
using System.Globalization;
using System.Text;
using Vorn.Engine;

namespace Applet;

/// <summary>
/// The fixed user-visible messages shared by all screens (dialog texts, button words, formats).
/// Placeholders are filled with <see cref="Format"/>, which never throws.
/// </summary>
public static class CommonStrings
{
    /// <summary>
    /// As static readonly fields, these texts are read at run time and are not copied into calling
    /// assemblies as constants would be; in return they cannot serve as case labels or attribute
    /// arguments. The space at the end belongs to the text.
    /// </summary>
    public static readonly string WARNING = "警告 ";
    public static readonly string CONFIRM = "確認";
    public static readonly string UNRELEASED = "未解放";
    public static readonly string DESCRIPTION = "詳細資訊";
    public static readonly string STRENGTHEN = "強化";
    public static readonly string LIMITBREAK = "界限突破";
    public static readonly string GOLD = "賽錢";
    public static readonly string POINT = "點數";
    public static readonly string CONSUME_PIECE = "割符";
    public static readonly string PHANTASM_POINT_SHORTAGE = "靈P不足";
    public static readonly string GOLD_SHORTAGE = "賽錢不足";
    public static readonly string LEVEL_SHORTAGE = "等級不足";
    public static readonly string PLAYER_LEVEL_SHORTAGE = "玩家等級不足";
    public static readonly string ITEM_SHORTAGE = "道具不足";
    public static readonly string STRENGTHEN_MAX = "強化已達上限";
    public static readonly string LIMITBREAK_MAX = "界限突破已達上限";
    public static readonly string NUMBER_TO_KANJI_0 = "";
    /// <summary>
    /// One numeral per field for 1 to 9. No field goes beyond 9, so a larger number has to be
    /// composed from these by the caller.
    /// </summary>
    public static readonly string NUMBER_TO_KANJI_1 = "一";
    public static readonly string NUMBER_TO_KANJI_2 = "二";
    public static readonly string NUMBER_TO_KANJI_3 = "三";
    public static readonly string NUMBER_TO_KANJI_4 = "四";
    public static readonly string NUMBER_TO_KANJI_5 = "五";
    public static readonly string NUMBER_TO_KANJI_6 = "六";
    public static readonly string NUMBER_TO_KANJI_7 = "七";
    public static readonly string NUMBER_TO_KANJI_8 = "八";
    public static readonly string NUMBER_TO_KANJI_9 = "九";
    public static readonly string STATUS_STAMINA = "體力";
    public static readonly string STATUS_YANG_ATTACK = "陽攻";
    public static readonly string STATUS_YANG_DEFENSE = "陽防";
    public static readonly string STATUS_YIN_ATTACK = "陰攻";
    public static readonly string STATUS_YIN_DEFENSE = "陰防";
    public static readonly string STATUS_SPEED = "速力";
    public static readonly string FLAVOR = "解說";
    public static readonly string CHARACTERISTIC = "特性";
    public static readonly string RECYCLE_TITLE = "告別";
    /// <summary>
    /// The leading line break is part of the text: whatever is put directly in front of it keeps a
    /// line of its own.
    /// </summary>
    public static readonly string RECYCLE_WARNING_MESSAGE = "\n確定要告別嗎？";
    public static readonly string NOT_ENOUGH_REMAINING = "剩餘次數不足";
    public static readonly string EXCHANGE_COMPLETE = "已交換";
    public static readonly string NO_MORE_EXCHANGES = "無法再交換更多了";
    public static readonly string ALBUM_ERROR_DONT_HAVE_COSTUME_MESSAGE = "沒有這個服裝";
    public static readonly string ALBUM_NO_VOICE = "無配音";
    public static readonly string ALBUM_NOT_DOWNLOADED_VOICE_MESSAGE = "語音檔案尚未下載";
    public static readonly string BATTLE_RETIRE_MESSAGE = "是否要放棄？";
    public static readonly string BATTLE_COMMAND_SKILL_DEFAULT = "技能";
    public static readonly string BATTLE_COMMAND_SKILL_ATTACK = "攻擊技能";
    public static readonly string BATTLE_COMMAND_SKILL_DEFENSE = "防禦技能";
    public static readonly string BATTLE_COMMAND_SKILL_SUPPORT = "補充技能";
    public static readonly string BATTLE_SPELL_CARD_BEFORE_ATTACK = "攻擊前符卡效果";
    public static readonly string BATTLE_SPELL_CARD_AFTER_ATTACK = "攻擊後符卡效果";
    /// <summary>
    /// The D specifier takes integers only: 3 gives "3回合". A floating-point value makes
    /// string.Format throw, and Format then shows it as plain text, so 1.5 gives "1.5回合".
    /// </summary>
    public static readonly string BATTLE_TURN_COUNT_FORMAT = "{0:D}回合";
    public static readonly string BATTLE_BARRIER_FORMAT = "結界{0:D}";
    public static readonly string BATTLE_UNIT_STATE = "人物的狀態";
    public static readonly string BATTLE_BARRIER_STATE = "結界狀態";
    public static readonly string ERRAND_FINISHED_MESSAGE = "有已完成派遣的夥伴";
    /// <summary>
    /// Level first, head count second: 30 and 2 ask for two or more partners of at least level 30.
    /// </summary>
    public static readonly string ERRAND_CONDITION_0_TEXT_FORMAT = "Lv<color=\"#FF8C00\">{0}</color>以上的夥伴<color=\"#FF8C00\">{1}人</color>以上";
    /// <summary>
    /// Has only a head count, at index 0, where the format above has the level. Passing both
    /// formats the same argument list raises no error but shows the level as the count.
    /// </summary>
    public static readonly string ERRAND_CONDITION_1_TEXT_FORMAT = "夥伴<color=\"#FF8C00\">{0}人</color>以上";
    public static readonly string ERRAND_CONDITION_2_UNLIMITED_TEXT = "無限制";
    public static readonly string ERRAND_ERROR_MESSAGE_NO_RECOMMENDED = "沒有能進行派遣的夥伴";
    public static readonly string ERRAND_MESSAGE_DEPERTURE = "已出發去派遣";
    public static readonly string ERRAND_ERROR_MESSAGE_DEPERTURE_CONDITION = "不符合出發條件";
    public static readonly string ERRAND_ERROR_MESSAGE_DEPERTURE_COUNT = "無法再進行派遣了";
    public static readonly string ERRAND_ERROR_MESSAGE_PHANTASM_POINT = "霊P不足，無法派遣了";
    public static readonly string ERRAND_ERROR_MESSAGE_UNIT_EMPTY = "沒有選擇進行派遣的夥伴";
    public static readonly string ERRAND_ERROR_MESSAGE_OUT_OF_TERM = "已超過可出發之時間";
    public static readonly string ERRAND_CANCEL_CONFIRM_MESSAGE = "是否要中斷派遣？";
    /// <summary>
    /// Adds to the plain question above that the 靈P already spent does not come back, so it suits a
    /// dispatch that has consumed some.
    /// </summary>
    public static readonly string ERRAND_CANCEL_CONFIRM_CONSUME_PHANTASM_POINT_MESSAGE = "是否要中斷派遣？\n※已消耗的靈P將不會恢復。";
    public static readonly string ERRAND_FINISHED_DISPATCH_CANCEL_MESSAGE = "派遣已完成";
    /// <summary>
    /// The size tag enlarges the day count alone; losing the closing tag would enlarge the
    /// character after it as well.
    /// </summary>
    public static readonly string EVENT_COUNTDOWN_DAYS = "參加還需<size=70>{0:D}</size>日";
    public static readonly string EVENT_COUNTDOWN_UNACHIEVED_MESSAGE = "需要通過序章才能參加";
    public static readonly string EVENT_GACHA_PAGE_NOT_REPLACEABLE = "無法交換";
    public static readonly string EVENT_GACHA_PAGE_UNRELEASED_STEPS = "未解放的階段";
    public static readonly string EVENT_GACHA_PAGE_SHORTAGE_OF_POINTS = "點數不足";
    public static readonly string EVENT_GACHA_PAGE_STAGE = "第{0:D}段階";
    /// <summary>
    /// Each of these four input errors begins with a line break, so several can be joined into one
    /// message with one error per line: a missing name and a missing address give two lines.
    /// </summary>
    public static readonly string EVENT_ADRESS_ERROR_NAME = "\n請輸入你的名字";
    public static readonly string EVENT_ADRESS_ERROR_ADRESS_NUMBER = "\n請輸入郵遞區號";
    public static readonly string EVENT_ADRESS_ERROR_ADRESS_TEXT = "\n請輸入地址";
    public static readonly string EVENT_ADRESS_ERROR_CELLPHONE_NUMBER = "\n請輸入電話號碼";
    /// <summary>
    /// The stage number is written into the text and not read from master data. When the stage that
    /// opens the feature changes, the text has to change with it; the same holds for the other
    /// texts that name a 主線劇情 stage.
    /// </summary>
    public static readonly string FACILITY_LECTURE_ROOM_CLOSE_MESSAGE = "「寺子屋」在主線劇情 1-4-1 通關後便會解放";
    public static readonly string FACILITY_TRAINING_ROOM_CLOSE_MESSAGE = "「道場」在主線劇情 1-3-3 通關後便會解放";
    public static readonly string FORMATION_DEFAULT_TEAM_NAME_FORMAT = "隊伍{0}";
    public static readonly string FORMATION_TEAM_NAME_EDIT_TITLE = "輸入隊伍名稱";
    public static readonly string FORMATION_TEAM_NAME_PLACEHOLDER = "輸入隊伍名稱……";
    public static readonly string FORMATION_QUEST_TITLE_NAME = "出發隊伍";
    /// <summary>
    /// Needs a label that reads rich text; elsewhere the color tag would show as characters. The
    /// line breaks are part of the layout.
    /// </summary>
    public static readonly string FORMATION_MOTIVATION_ZERO_DIALOG_MESSAGE = "有乾勁處於【過度】狀態的伙伴\n\n在幹勁處於【過度】的狀態出發時\n夥伴的<color=\"#E9124A\">信賴度</color>會降低。\n\n這樣也要出發嗎？";
    public static readonly string FORMATION_ERROR_MESSAGE_POWER = "隊伍不符合出發條件";
    public static readonly string FORMATION_NPC_CLICK_MESSAGE = "由於它是支援角色，因此無法從編隊中刪除";
    public static readonly string GACHA_SHORTAGE_OF_POINTS = "交換P不足";
    public static readonly string GACHA_EXCHANGE_POINT_FORMAT = "您可以使用交換P<color=#ff8c00>{0:D}</color>個\n您可以從列表中獲取一個夥伴。";
    /// <summary>
    /// Expects the end of the term as ready text. The placeholder has no specifier, so a raw
    /// DateTime would come out in the current culture's general form.
    /// </summary>
    public static readonly string GACHA_EXCHANGE_SPAN_FORMAT = "有效期限：直到{0}";
    /// <summary>
    /// Points first, as an integer, then the partner's name; the line break between the two is
    /// fixed, whatever the length of the name.
    /// </summary>
    public static readonly string GACHA_EXCHANGE_VERIFY_FORMAT = "您是否想使用{0:D}交換P\n來獲取夥伴{1}";
    public static readonly string GACHA_EXPANSION_UNIT_MESSAGE = "無法再讓更多夥伴歸屬了。\n請與夥伴告別，或擴展夥伴歸屬欄位。";
    public static readonly string GACHA_EXPANSION_PICTURE_MESSAGE = "無法再持有更多繪札了。\n請丟棄繪札，或擴展持有繪札欄位。";
    public static readonly string GOLD_BOX_CAPTION_FORMAT = "賽錢箱 Lv.{0}";
    public static readonly string GOLD_BOX_MESSAGE_RENOVATION_START = "裝修已開始";
    public static readonly string GOLD_BOX_MESSAGE_RENOVATION_END = "賽錢箱改裝已完成";
    public static readonly string GOLD_BOX_ERROR_MESSAGE_RENOVATION_MAX = "賽錢箱無法再進行改裝了";
    public static readonly string GOLD_BOX_MESSAGE_GATHERING_GOLD_FORMAT = "取得：賽錢 × {0}";
    public static readonly string GOLD_BOX_ERROR_MESSAGE_GATHERING_GOLD_OVER = "無法再領取更多賽錢了";
    public static readonly string HOME_GOTO_TITLE_MESSAGE = "是否要回到標題畫面？";
    public static readonly string HOME_MISSION_BALLOON_TEXT_FORMAT = "【毎日課題】{0}";
    /// <summary>
    /// The remaining time comes in as finished text with its unit, since no unit follows the
    /// placeholder.
    /// </summary>
    public static readonly string HOME_ERRAND_TIME_UNDER_MINUTE_FORMAT = "還有{0}";
    public static readonly string HOME_ERRAND_CLOSE_MESSAGE = "「派遣」在主線劇情 1-2-3 通關後便會解放";
    public static readonly string HOME_MISSION_CLOSE_MESSAGE = "「課題」在主線劇情 1-4-1 通關後便會解放";
    public static readonly string HOME_EVENT_PLAY_ERROR_MESSAGE = "不符合參加條件";
    public static readonly string ITEM_DAILY_QUEST_SUB_TITLE = "每日探索";
    public static readonly string ITEM_ERROR_NOT_OPENED_MESSAGE = "關卡尚未解放";
    /// <summary>
    /// Minutes, then percent: 60 and 20 give "60分鐘" and "20％UP". The percent sign is an ordinary
    /// character here and scales nothing, so the caller passes 20 and not 0.2.
    /// </summary>
    public static readonly string LECTURE_ROOM_EFFECT_DESCRIPTION = "<color=\"#06B26B\">{0}分鐘</color>之間，寺子屋的經驗值\n取得效率將<color=\"#06B26B\">{1}％UP</color>";
    public static readonly string LECTURE_ROOM_MESSAGE_FOOD_ADDITION = "購買成功";
    public static readonly string LECTURE_ROOM_MESSAGE_TEXT_FORMAT = "『{0}』只能補充至食物條的\n上限。確定要使用嗎？";
    public static readonly string LECTURE_ROOM_EXPANSION_LIMIT_MESSAGE = "無法再進行擴展了";
    /// <summary>
    /// Takes three arguments in this order: time spent, food eaten, experience gained.
    /// </summary>
    public static readonly string LECTURE_ROOM_RESULT_MESSAGE_FORMAT = "在寺子屋度過了 {0} 。\n消耗 <color=\"#FF0000\">{1}</color> 個食物，\n取得了 <color=\"#06B26B\">{2}</color> 點經驗值。";
    /// <summary>
    /// Without food the experience moves up to index 1. The three arguments of the format above
    /// would raise no error here, because surplus ones are ignored, but the food amount would be
    /// shown as experience.
    /// </summary>
    public static readonly string LECTURE_ROOM_RESULT_NO_FOOD_MESSAGE_FORMAT = "在寺子屋度過了 {0} 。\n無來我方食物的加成，\n取得了 <color=\"#06B26B\">{1}</color> 點經驗值。";
    public static readonly string LECTURE_ROOM_TRUST_UP_MESSAGE = "信賴度已上升";
    public static readonly string LOADING_ILLUSTRATOR_TEXT_FORMAT = "插畫：{0}";
    public static readonly string LOADING_CIRCLE_TEXT_FORMAT = "繪師：{0}";
    public static readonly string MAIL_BOX_ALL_RECEIVE_MESSAGE = "已全部領取";
    public static readonly string MAIL_BOX_PRESENT_VALUE_TEXT_FORMAT = "{0}個";
    public static readonly string MAIL_BOX_RECEIVE_GRACE_FORMAT = "領取期限\n{0}";
    /// <summary>
    /// The note promises that letters whose attachments are still unclaimed are kept, so the
    /// deletion this text asks about has to spare them.
    /// </summary>
    public static readonly string MAIL_BOX_DELETE_POPUP_MESSAGE = "是否要刪除所有已讀的書信？\n※隨信附上的物品若尚未領取則不會被刪除。";
    public static readonly string MAIL_BOX_DELETE_MESSAGE = "書信已刪除";
    public static readonly string MAIL_BOX_NOT_ALL_RECEIVE_MESSAGE = "無可領取之物品";
    /// <summary>
    /// The first argument is the font size that goes into the tag and the second is the number of
    /// items. Swapped, they would still format without an error.
    /// </summary>
    public static readonly string MAIL_BOX_ITEM_COUNT_FORMAT = "隨信附上的道具<size=\"{0}\">{1}</size>個";
    public static readonly string MAIL_BOX_RECEIVE_MESSAGE = "已領取";
    public static readonly string MEMBER_COSTUME_TITLE_NAME = "夥伴更衣";
    public static readonly string MEMBER_ERROR_SAME_COSTUME_MESSAGE = "此為目前穿著的服裝";
    public static readonly string MEMBER_ERROR_OUT_OF_TERM_MESSAGE = "目前非販售期間";
    public static readonly string MEMBER_ERROR_NOT_AVAILABLE_MESSAGE = "目前無法獲得";
    public static readonly string MEMBER_ERROR_DONT_HAVE_MESSAGE = "尚未持有這個服裝";
    public static readonly string MEMBER_COSTUME_CHANGE_MESSAGE = "已更換服裝";
    public static readonly string MEMBER_EQUIPMENT_TITLE_NAME = "裝備";
    public static readonly string MEMBER_EQUIPMENT_WITH = "裝備中";
    public static readonly string MEMBER_EQUIPMENT_CHANGED = "變更後";
    public static readonly string MEMBER_EQUIPMENT_LOCK_TEXT_FORMAT = "界限突破{0}即可解放";
    public static readonly string MEMBER_SPEC_ACTUALIZE_CLOSE_MESSAGE = "「強化」在主線劇情 1-3-5 通關後便會解放";
    public static readonly string MEMBER_RANK_PROMOTE_CLOSE_MESSAGE = "「升格」在主線劇情 1-3-5 通關後便會解放";
    public static readonly string MEMBER_PROTECTION_REMOVE = "{0}已解除保護";
    public static readonly string MEMBER_PROTECTION_DONE = "{0}已保護";
    public static readonly string MEMBER_RANK_LOCK_TEXT_FORMAT = "<color=\"#FF8C00\">升格至Rank{0}</color>即可解放";
    public static readonly string MEMBER_SPELL_CARD_LOCK_TEXT_FORMAT = "界限突破\n<color=\"#FF8C00\">{0}</color>即可解放";
    public static readonly string MEMBER_LIMIT_BREAK_BONUS_TITLE_FORMAT = "第{0}階段";
    public static readonly string MEMBER_LIMIT_BREAK_BONUS_DESCRIPTION_FORMAT = "解放 {0}";
    public static readonly string MEMBER_LIMIT_BREAK_ERROR_MESSAGE_MATERIAL = "請選擇要突破的對象";
    public static readonly string MEMBER_LIMIT_BREAK_RESULT_MESSAGE = "符卡已解放！";
    public static readonly string MEMBER_LIMIT_BREAK_CONFIRM_MESSAGE = "即將消耗下述物品來進行界限突破。是否要繼續？";
    public static readonly string MEMBER_RANK_PROMOTE_TITLE_NAME = "升格";
    /// <summary>
    /// The argument is the bare name, since the brackets are in the text. This format is for a
    /// characteristic, the next for a skill.
    /// </summary>
    public static readonly string MEMBER_RANK_PROMOTE_BONUS_DESCRIPTION_CHARACTERISTIC_FORMAT = "解放特性「{0}」";
    public static readonly string MEMBER_RANK_PROMOTE_BONUS_DESCRIPTION_SKILL_FORMAT = "解放技能「{0}」";
    public static readonly string MEMBER_RANK_PROMOTE_ERROR_MESSAGE_ITEM_SET = "追加道具不足";
    public static readonly string MEMBER_RANK_PROMOTE_ERROR_MESSAGE_RANK_PROMOTE_MAX = "以達到升格上限";
    public static readonly string MEMBER_RANK_PROMOTE_RESULT_MESSAGE_CHARACTERISTIC = "特性已解放！";
    public static readonly string MEMBER_RANK_PROMOTE_RESULT_MESSAGE_SKILL = "技能已解放！";
    /// <summary>
    /// An integer 10000 shows as "10000", because the placeholder asks for no digit grouping; a
    /// caller that wants separators passes formatted text.
    /// </summary>
    public static readonly string MEMBER_RANK_PROMOTE_CONFIRM_MESSAGE_FORMAT = "消耗{0}賽錢進行升格\n您確定嗎？";
    public static readonly string MEMBER_RANK_PROMOTE_ERROR_MESSAGE_MATERIAL = "素材不足";
    public static readonly string MEMBER_RARE_AWAKEN_TITLE_NAME = "覺醒";
    public static readonly string MEMBER_RARE_AWAKEN_BONUS_DESCRIPTION_FORMAT = "符卡 Lv.{0}";
    public static readonly string MEMBER_RARE_AWAKEN_ERROR_MESSAGE_PIECE = "割符不足";
    public static readonly string MEMBER_RARE_AWAKEN_ERROR_MESSAGE_RARE_AWAKEN_MAX = "已達到覺醒上限";
    public static readonly string MEMBER_RARE_AWAKEN_RESULT_MESSAGE = "符卡等級已上升！";
    public static readonly string MEMBER_RARE_AWAKEN_CONFIRM_MESSAGE_FORMAT = "消耗{0}割符即可觉醒。 \n您確定嗎？";
    public static readonly string MEMBER_SPEC_ACTUALIZE_CONFIRM_MESSAGE = "是否要使用強化素材來強化素質？";
    public static readonly string MEMBER_SPEC_ERROR_MESSAGE_MAX_LIMIT = "無法再進行強化了";
    public static readonly string MEMBER_SPEC_ERROR_MESSAGE_MATERIAL_SELECT = "請選擇要強化的能力";
    public static readonly string MEMBER_SPEC_ERROR_MESSAGE_MATERIAL_SHORTAGE = "強化素材不足";
    /// <summary>
    /// The threshold stands in the text as two stars, and in the picture list's counterpart as
    /// four. The check that raises either warning has to use the same number.
    /// </summary>
    public static readonly string MEMBER_LIST_WARNING_OVER_RARE_MESSAGE = "已選擇<color=\"#06B26B\">☆☆</color>以上之夥伴";
    public static readonly string MEMBER_LIST_WARNING_STRENGTHENED_MESSAGE = "已選擇經過訓練之夥伴";
    /// <summary>
    /// The leading line break lets this follow a warning such as the two above and still start on a
    /// new line. The colored part tells the player that the chosen partner is lost.
    /// </summary>
    public static readonly string MEMBER_LIST_LEVEL_LIMITBREAK_WARNING_MESSAGE = "\n是否要將之選為突破對象？\n\n<color=\"#E9124A\">※被選為特訓對象的夥伴將會消失</color>";
    public static readonly string MEMBER_LIST_COSTUME_SHOP_NO_SELECT_MESSAGE = "請選擇要更換服裝的夥伴";
    public static readonly string MENU_MIGRATION_LINK_DONE = "帳號綁定成功。";
    public static readonly string MENU_MIGRATION_DISLINK_DONE = "帳號綁定已解除。";
    public static readonly string MENU_SWITCH_CODE_EMPTY = "確認碼產生後便會顯示";
    public static readonly string PHANTASM_BOX_CAPTION_FORMAT = "神社建築 Lv.{0}";
    public static readonly string PHANTASM_BOX_MESSAGE_RENOVATION_START = "裝修已開始";
    public static readonly string PHANTASM_BOX_MESSAGE_RENOVATION_END = "神社建築改裝已完成";
    public static readonly string PHANTASM_BOX_ERROR_MESSAGE_RENOVATION_MAX = "神社建築無法再進行改裝了";
    public static readonly string PHANTASM_BOX_MESSAGE_GATHERING_PHANTASM_POINT_FORMAT = "取得：靈P × {0}";
    public static readonly string PHANTASM_BOX_ERROR_MESSAGE_GATHERING_PHANTASM_POINT_OVER = "無法再領取更多靈P了";
    public static readonly string PICTURE_ERROR_MESSAGE_MATERIAL_PICTURE = "請選擇要做為素材的繪札";
    public static readonly string PICTURE_POTENTIAL_LIMITBREAK_TEXT_FORMAT = "界限突破 <color=\"#004EFF\">{0}</color> 即可解放";
    /// <summary>
    /// The argument is the new cap and not the amount it rose by: a cap that goes from 10 to 15 is
    /// passed as 15.
    /// </summary>
    public static readonly string PICTURE_POTENTIAL_LIMITBREAK_MESSAGE_FORMAT = "繪札之強化上限已開放至 {0}";
    /// <summary>
    /// The plus sign is in the text, so the argument comes without one: 3 gives "+3".
    /// </summary>
    public static readonly string PICTURE_SPEC_ACTUALIZE_MESSAGE_FORMAT = "強化成功！繪札已強化至 +{0}";
    public static readonly string PICTURE_WARNING_OVER_RARE_MESSAGE = "已選擇<color=\"#06B26B\">☆☆☆☆</color>以上之繪札";
    public static readonly string PICTURE_WARNING_STRENGTHENED_MESSAGE = "已選擇已強化過之繪札";
    public static readonly string PICTURE_WARNING_EQUIP_MESSAGE = "已選擇夥伴目前裝備之繪札";
    public static readonly string PICTURE_POTENTIAL_LIMITBREAK_WARNING_MESSAGE = "\n是否要將之選為素材？\n\n<color=\"#E9124A\">※被選為素材的繪札將會消失</color>";
    public static readonly string PROFILE_COMMENT_EDIT_TITLE = "更改留言";
    public static readonly string PROFILE_COMMENT_PLACEHOLDER = "輸入留言……";
    public static readonly string PROFILE_PUBLIC_ID_FORMAT = "玩家ID:{0}";
    /// <summary>
    /// Reads the same as the hero name question below but is a text of its own, so rewording one
    /// leaves the other as it is.
    /// </summary>
    public static readonly string PROFILE_PLAYER_NAME_CONFIRM_MESSAGE_FORMAT = "是否確定要將名字更改為{0}？";
    public static readonly string PROFILE_HERO_NAME_CONFIRM_MESSAGE_FORMAT = "是否確定要將名字更改為{0}？";
    public static readonly string PROFILE_API_ERROR_NGWORD_MESSAGE = "含有不可使用之文字";
    /// <summary>What a refusal or a server error without a message of its own shows.</summary>
    public static readonly string API_ERROR_MESSAGE = "發生錯誤。\n請稍後再試。";
    public static readonly string QUEST_TODAY_LIMIT = "今日無法再挑戰";
    public static readonly string QUEST_STAGE_LOCK = "關卡尚未開放";
    public static readonly string QUEST_CAN_SELECT_DIFFICULTY = "現在可選擇難度";
    public static readonly string QUEST_CAN_SELECT_EXTRA = "您現在可以選擇難度級別Extra";
    public static readonly string QUEST_CAN_SELECT_LUNATIC = "您現在可以選擇難度級別LUNATIC";
    /// <summary>
    /// Tries left first, the daily limit second: 2 and 3 give "2/3".
    /// </summary>
    public static readonly string QUEST_REMAINING_FORMAT = "今日剩餘次數  {0:D}/{1:D}";
    public static readonly string SHOP_RESUME_MESSAGE = "上一次的購買處理尚未完成\n請輕觸「恢復購買」按鈕";
    public static readonly string SHOP_NO_OUTSTANDING_PURCHASES_MESSAGE = "無尚未付款之購買資訊";
    public static readonly string SHOP_CAN_NOT_BUY_ANY_MORE_MESSAGE = "無法再購買更多了";
    /// <summary>
    /// Hours, the last hour and days each have a text with the unit written in. The caller
    /// therefore chooses the text by the time left and converts the number to that unit; the
    /// last-hour text takes no argument.
    /// </summary>
    public static readonly string SHOP_REMAINING_HOURS_FORMAT = "將在{0:D}小時後結束";
    public static readonly string SHOP_REMAINING_MINUTES_MESSAGE = "將於1小時內結束";
    public static readonly string SHOP_REMAINING_DAYS_FORMAT = "販賣結束還剩{0:D}天";
    public static readonly string SHOP_SUCCESS_BUY_MESSAGE = "購買成功";
    public static readonly string SHOP_FAILED_BUY_MESSAGE = "購買失敗";
    /// <summary>
    /// The named placeholder makes string.Format throw, so this text has to go through Format,
    /// whose lenient pass drops it and fills the rest: "X" gives "購買失敗：E1003X". Each use also logs
    /// a warning for the dropped placeholder.
    /// </summary>
    public static readonly string SHOP_FAILED_BUY_FORMAT = "購買失敗：E1003{error}{0}";
    /// <summary>
    /// As above with a number joined on, without a separator: "X" and 7 end the text in "E1003X7".
    /// The resume format below takes the same two arguments.
    /// </summary>
    public static readonly string SHOP_FAILED_BUY_CODE_FORMAT = "購買失敗：E1003{error}{0}{1:D}";
    public static readonly string SHOP_FAILED_RESUME_CODE_FORMAT = "恢復失敗：E1003{error}{0}{1:D}";
    public static readonly string SHOP_CANCEL_BUY_MESSAGE = "購買已取消";
    public static readonly string SHOP_CONFIRM_PURCHASE_MESSAGE = "正在確認付款資訊";
    /// <summary>
    /// Ends in a question, so it needs a dialog that can be answered; the next text only reports
    /// what was obtained.
    /// </summary>
    public static readonly string SHOP_COSTUME_GET_WITH_EQUIPMENT_FORMAT = "獲得{0}\n是否立即更換服裝？";
    public static readonly string SHOP_COSTUME_GET_FORMAT = "獲得{0}";
    /// <summary>
    /// Price first, as an integer, then the name of the goods; the two are not interchangeable,
    /// though a swap would format without an error.
    /// </summary>
    public static readonly string SHOP_EXCHANGE_CONFIRM_FORMAT = "您是否想花費{0:D}神結晶\n來購買 {1}？";
    public static readonly string SHOP_COSTUME_CHANGED_GOT_MESSAGE = "已更換為取得之服裝";
    /// <summary>
    /// Passes the price through as it comes, so the currency sign and digit grouping have to be in
    /// the argument already.
    /// </summary>
    public static readonly string SHOP_PRICE_FORMAT = "{0}";
    public static readonly string SHOP_PURCHASES_LIMIT_OVER_MESSAGE = "已超過本月課金上限額度";
    public static readonly string SHOP_EXPANDED_UNIT_FORMAT = "夥伴最大擁有數增加到{0:D}";
    public static readonly string SHOP_EXPANDED_PICTURE_FORMAT = "绘札的最大數量增加到{0:D}";
    /// <summary>
    /// The number is what is missing and not the price: a price of 50 with 20 in hand gives 30. The
    /// escapes are full-width spaces, which are hard to tell from plain ones when typed directly.
    /// </summary>
    public static readonly string SHOP_ORB_SHORTAGE_FORMAT = "{0:D}個\u3000神結晶不足\u3000確定購買嗎？ \n將移動至神結晶購買界面";
    public static readonly string SHOP_VALID_FOR_DAYS_FORMAT = "已購買\n有效期{0:D}天";
    public static readonly string SHOP_ORB_TOTAL_FORMAT = "您總共可以獲得{0:D}神水晶";
    public static readonly string SHOP_PRODUCT_SUCCESS_FORMAT = "{0}的購買處理正常";
    public static readonly string SHOP_UNDER_AGE_16_MESSAGE = "已設定為未滿16歲";
    public static readonly string SHOP_UNDER_AGE_20_MESSAGE = "已設定為16~19歲";
    public static readonly string SHOP_OVER_AGE_20_MESSAGE = "已設定為20歲以上";
    public static readonly string SHOP_ORB_PAID = "付費";
    public static readonly string SHOP_ORB_FREE = "免費";
    /// <summary>
    /// Purchases made, then the limit: 1 and 5 give "1/5". The daily quest text above counts what
    /// is left instead.
    /// </summary>
    public static readonly string SHOP_BUY_COUNT_FORMAT = "購買次數{0:D}/{1:D}";
    public static readonly string TITLE_FAILED_SIGN_IN_WITH_APPLE = "Apple IDとの連携に失敗。\n\nゲームデータの連携が中断されました。\n通信が安定している環境でお試しいただくか、ゲームデータを連携しているサービスの登録状況をご確認の上、再度お試しください。";
    public static readonly string TITLE_SUCCESS_SIGN_IN_WITH_APPLE = "Apple IDとの連携に成功しました。";
    public static readonly string TITLE_NO_LINK_SIGN_IN_WITH_APPLE = "Apple IDにゲームアカウントが\n連携されていません。";
    /// <summary>
    /// The argument is the error code. Shown without passing through Format, the text would display
    /// the placeholder itself.
    /// </summary>
    public static readonly string TITLE_TWITTER_SDK_ERROR_CONTENT = "Twitterとの連携に失敗。\n\nTwitter, Ink.提供のアプリケーション「Twitter」\nをインストールしていない場合為、ストアから\nインストールの上、再度お試しください。\n（エラーコード:{0}）";
    public static readonly string TITLE_TWITTER_SWITCH_DO_ERROR_MESSAGE = "帳號綁定失敗。\n\n遊戲資料之轉移已中斷。\n請在連線穩定的環境下嘗試轉移，或在確認過目前綁定遊戲資料的服務之註冊狀況後再次嘗試。";
    public static readonly string TITLE_TWITTER_LOGIN_FAILED_MESSAGE = "帳號綁定失敗";
    public static readonly string TITLE_TWITTER_MIGRATION_CONFIRM = "連携確認";
    public static readonly string TITLE_TWITTER_LOGIN_CONFIRM = "Twitterアカウントで連携します。\nよろしいですか？\n※Twitterアカウントで連携できる\nセーブデータ為１つのみです。\n\n※異なるOSにデータ連携をした場合為、連携前のOSで\n所持していた付費の神結晶を連携後のOSで為使用できません。連携前のOSでのみ使用できます。";
    public static readonly string TITLE_APP_CLOSE_MESSAGE_FORMAT = "即將結束{0}";
    public static readonly string TITLE_TWITTER_SWICTH_DO_SUCCESS_MESSAGE = "已轉移";
    public static readonly string TITLE_CACHE_CLEAR_SUCCESS_MESSAGE = "已刪除快取資料。\n即將回到標題畫面。";
    public static readonly string TITLE_CACHE_CLEAR_FAILED_MESSAGE = "快取資料刪除失敗。";
    public static readonly string TITLE_DELETE_USER_INFO = "使用者資訊已刪除。";
    public static readonly string TITLE_DEBUG_WARNING_USER_DATA_MESSAGE = "本功能在有使用者資料時可能會出現錯誤，因此請先將使用者資料刪除";
    public static readonly string TITLE_SWITCH_DO_SUCCESS_MESSAGE = "帳號綁定成功。\n返回標題界面";
    public static readonly string TITLE_SWITCH_DO_ERROR_MESSAGE = "失敗";
    public static readonly string TITLE_SWITCH_ID_NOT_ENTERED_MESSAGE = "未輸入轉移ID";
    public static readonly string TITLE_PASSWORD_NOT_ENTERED_MESSAGE = "未輸入轉移密碼";
    public static readonly string TITLE_SWITCH_USER_INFO_GET_ERROR_MESSAGE = "ID或密碼錯誤";
    /// <summary>
    /// Builds the shortage text for whatever is named: with GOLD it gives "賽錢不足", the same as
    /// GOLD_SHORTAGE.
    /// </summary>
    public static readonly string TRADE_SHORTAGE_MESSAGE_FORMAT = "{0}不足";
    public static readonly string TRADE_CAN_NOT_UPDATE_ANY_MORE_TODAY = "本日已無法再更新";
    public static readonly string TRADE_UPDATE_LIST = "清單已更新";
    /// <summary>
    /// The cost comes first and the day's update count second, both as integers.
    /// </summary>
    public static readonly string TRADE_CONFIRM_LIST_FORMAT = "是否要消耗{0:D}個神結晶來更新清單？\n※本日的更新次數{1:D}次";
    public static readonly string TRAINING_ROOM_CANCEL_MESSAGE = "中斷特訓雖無法取得經驗值，\n但可拿回道具。是否要中斷？";
    /// <summary>
    /// Takes the name of the training, the partner who gained from it and the experience, in this
    /// order.
    /// </summary>
    public static readonly string TRAINING_ROOM_FINISH_MESSAGE = "『{0}』的特訓已結束。『{1}』已取得{2}的經驗值。是否要繼續強化？";
    /// <summary>
    /// Adds the new level as a fourth argument. With only the three of the text above, Format would
    /// leave the level blank and log it.
    /// </summary>
    public static readonly string TRAINING_ROOM_FINISH_LVUP_MESSAGE = "『{0}』的特訓已結束。『{1}』已取得{2}的經驗值，且Lv已上升至{3}。是否要繼續強化？";
    /// <summary>
    /// For a partner who has reached the top level: the same three arguments as the first text, but
    /// a statement in place of the question, as nothing is left to strengthen.
    /// </summary>
    public static readonly string TRAINING_ROOM_FINISH_END_MESSAGE = "『{0}』的特訓已結束。『{1}』已取得{2}的經驗值，且Lv已達最大值。已無法再進行強化。";
    public static readonly string TRAINING_ROOM_ERROR_MESSAGE_NOT_SELECT = "請選擇指南書";
    public static readonly string TRAINING_ROOM_ERROR_MESSAGE_TEXTBOOK = "指南書不足";
    /// <summary>
    /// The amount of one book is fixed in the text. The book, the one trained and what is raised
    /// follow in that order.
    /// </summary>
    public static readonly string TRAINING_ROOM_START_MESSAGE = "是否要使用1本「{0}」，來強化「{1}」的{2}？";
    public static readonly string UI_SHOP_SOLDOUT_MESSAGE = "本日為無法再購買更多了";
    public static readonly string UI_MOVE_SHOP_FOR_ORB_MESSAGE = "是否要購買封結晶？\n※將移動至商店";
    public static readonly string UI_MOVE_SHOP_FOR_GOLD_MESSAGE = "是否要購買賽銭？\n※將移動至商店";
    /// <summary>
    /// The price has no specifier here, so a number and ready text both fit.
    /// </summary>
    public static readonly string UI_SHOP_PHANTASM_POINT_DESCRIPTION_TEXT_FORMAT = "是否要消耗{0}個神結晶來取得靈P？";
    public static readonly string UI_SHOP_BUY_COUNT_TEXT_FORMAT = "※本日已購買次數{0}次";
    public static readonly string UI_SHOP_BUY_MESSAGE = "購買成功";
    public static readonly string UI_PLAYER_NAME_EDIT_TITLE = "決定玩家名稱";
    public static readonly string UI_PLAYER_NAME_PLACEHOLDER = "請輸入玩家名稱...";
    public static readonly string UI_PLAYER_NAME_TOP_MESSAGE = "請輸入\n您在這個世界的名字。";
    public static readonly string UI_PLAYER_NAME_BOTTOM_MESSAGE = "※這個名字將會用來做為遊玩遊戲的您本身的玩家名字。\n※此名稱之後仍可更改。";
    public static readonly string UI_PLAYER_NAME_BLANK_ERROR_MESSAGE = "請輸入玩家名稱";
    public static readonly string UI_HERO_NAME_EDIT_TITLE = "決定主角稱呼";
    public static readonly string UI_HERO_NAME_PLACEHOLDER = "請輸入主角稱呼……";
    public static readonly string UI_HERO_NAME_TOP_MESSAGE = "有一位少女命中注定會被引誘至某個異界之地。\n在朦朧的意識之下，她雖然心中充滿著好奇心，卻沒有半點不安或不可思議的感受。\n故鄉和今後的發展都充滿著不確定性的她，叫做什麼名字呢？";
    public static readonly string UI_HERO_NAME_BOTTOM_MESSAGE = "※主角的稱呼將被用來做為故事中的主角的名稱。\n※主角的性別為女性。（不可更改）\n※主角的稱呼之後仍可更改。";
    public static readonly string UI_HERO_NAME_BLANK_ERROR_MESSAGE = "請輸入主角稱呼";

    /// <summary>
    /// The text master's text of a key; a key the master lacks gives the fallback (and a log line), never an error,
    /// so a widget always shows something.
    /// </summary>
    public static string MasterText(string key, string fallback)
    {
        // A table that is not loaded, a missing row and a null value all end in the fallback. An
        // empty value in the master counts as found and is returned as it is.
        if (MasterDB.This().CommonString?.Find(key)?.value is { } text)
            return text;
        Log.Warning("no display text for " + key);
        return fallback;
    }

    /// <summary>
    /// Composite formatting of a message with the current culture, as <see cref="string.Format(string, object[])"/>,
    /// except that it never throws: a placeholder with no matching argument (a named one such as "{error}",
    /// or an index past the arguments) is left out and logged, and a format that does not fit its argument
    /// shows the argument as plain text.
    /// </summary>
    public static string Format(string format, params object?[] args)
    {
        // The normal path, where surplus arguments are ignored and a null argument shows as
        // nothing. The lenient pass costs more and runs only for a text or argument the platform
        // refuses.
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, args);
        }
        catch (FormatException)
        {
            // Starts again from the untouched format, so nothing from the failed attempt ends up
            // in the result.
            return FormatLeniently(format, args);
        }
    }

    /// <summary>
    /// Walks the format from left to right, copying plain characters and replacing each placeholder
    /// by itself, so one bad placeholder cannot spoil the others: "{error}{0}" with "X" gives "X".
    /// </summary>
    private static string FormatLeniently(string format, object?[] args)
    {
        var sb = new StringBuilder(format.Length + 16);
        int i = 0;
        while (i < format.Length)
        {
            char c = format[i];
            // Doubled braces are tested before a single one; in the other order the escape "{{"
            // would be read as the start of a placeholder. The length test keeps a brace at the
            // very end from reading past the text.
            if (c == '{' && i + 1 < format.Length && format[i + 1] == '{')
            {
                sb.Append('{');
                i += 2;
                continue;
            }
            if (c == '}' && i + 1 < format.Length && format[i + 1] == '}')
            {
                sb.Append('}');
                i += 2;
                continue;
            }
            if (c == '{')
            {
                int close = format.IndexOf('}', i + 1);
                if (close < 0)
                {
                    // A brace that is not closed is no placeholder, so the rest is copied as it
                    // stands, brace included: "A{0" stays "A{0".
                    sb.Append(format, i, format.Length - i);
                    break;
                }
                // Passes the text between the braces: for "{1:D}" at position 0 the closing brace
                // is at 4, and the three characters from position 1 give "1:D".
                sb.Append(FormatHole(format.Substring(i + 1, close - i - 1), args));
                i = close + 1;
                continue;
            }
            // A single closing brace also lands here and is kept as a character, where
            // string.Format would throw.
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>
    /// Splits a placeholder into its index and the rest, alignment and specifier, then formats that
    /// one argument. For "0,5:D" the index text is "0" and the rest ",5:D".
    /// </summary>
    private static string FormatHole(string hole, object?[] args)
    {
        // The colon is sought first, because a comma after it belongs to the specifier: in
        // "0:#,##0" the index text is already cut to "0" and no alignment is found.
        int colon = hole.IndexOf(':');
        var indexText = colon < 0 ? hole : hole[..colon];
        int comma = indexText.IndexOf(',');
        if (comma >= 0)
            indexText = indexText[..comma];
        // NumberStyles.None accepts digits only, so a name or a signed number fails to parse and
        // index cannot be negative. Trim affects only the parsing; indexText keeps its spaces, so
        // its length still marks where the rest of the placeholder begins.
        if (!int.TryParse(indexText.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= args.Length)
        {
            Log.Warning("CommonStrings.Format: no argument for {" + hole + "}");
            return "";
        }
        try
        {
            // The index is rewritten to 0 because only this one argument is passed on: "1:D"
            // becomes "{0:D}" with args[1]. Alignment and specifier are kept, so a placeholder
            // that is valid looks as it would on the normal path.
            return string.Format(CultureInfo.CurrentCulture, "{0" + hole[indexText.Length..] + "}", args[index]);
        }
        catch (FormatException)
        {
            // Reached when the specifier does not suit the argument's type, such as D with 1.5,
            // which then shows as plain text in the current culture.
            return Convert.ToString(args[index], CultureInfo.CurrentCulture) ?? "";
        }
    }
}
