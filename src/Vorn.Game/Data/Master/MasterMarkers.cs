// File name markers of the master tables: the class name names the table's file.
// Each is partial, so that a table's schema file can add the table's named constants.

public partial class CommonStringMaster { }

public partial class SettingMaster { }

public partial class BgmMaster { }

public partial class TipsMaster { }

public partial class SceneUnitMaster { }

public partial class PhantasmPointShopMaster { }

public partial class LoadingSettingMaster { }

public partial class UnitMaster { }

public partial class UnitExpMaster { }

public partial class UnitRecycleMaster { }

public partial class UnitRankPromoteMaster { }

public partial class UnitRankPromoteGrowthMaster { }

public partial class UnitLevelLimitbreakGrowthMaster { }

public partial class UnitRareAwakenGrowthMaster { }

public partial class UnitTrustGrowthMaster { }

public partial class UnitMotivationMaster { }

public partial class UnitPhantasmCostMaster { }

public partial class UnitRaceMaster { }

public partial class UnitExpansionMaster { }

public partial class UnitTalkMaster { }

public partial class UnitPositionMaster { }

public partial class UnitSpeechMaster { }

public partial class VoiceSetMaster { }

public partial class VoiceMaster { }

public partial class VoiceTypeMaster { }

public partial class PersonMaster { }

public partial class PersonRelationMaster { }

public partial class ShotMaster { }

public partial class SpellcardMaster { }

public partial class BulletMaster { }

public partial class BulletAddonMaster { }

public partial class BulletExtraEffectMaster { }

public partial class BulletCriticalRaceMaster { }

public partial class SkillMaster { }

public partial class SkillExpMaster { }

public partial class SkillEffectMaster { }

public partial class SkillInfoMaster { }

public partial class ResistMaster { }

public partial class CharacteristicMaster { }

public partial class AbilityMaster { }

public partial class RaceMaster { }

public partial class PictureMaster { }

public partial class PictureRecycleMaster { }

public partial class PictureActualizeMaster { }

public partial class PicturePotentialLimitbreakMaster { }

public partial class PictureExpansionMaster { }

public partial class CostumeMaster { }

public partial class ItemMaster { }

public partial class TextbookMaster { }

public partial class FoodMaster { }

public partial class ObjectMaster { }

public partial class HomeBannerMaster { }

public partial class LoginbonusMaster { }

public partial class LoginbonusRewardMaster { }

public partial class DispatchMaster { }

public partial class DispatchGroupMaster { }

public partial class DispatchMemoMaster { }

public partial class DispatchRewardGroupMaster { }

public partial class DispatchRewardMaster { }

public partial class DispatchDepertureMaster { }

public partial class RoleCombinationMaster { }

public partial class PayShopMaster { }

public partial class PriceMaster { }

public partial class DeliveryMaster { }

public partial class DeliveryRewardMaster { }

public partial class ValuePackShopMaster { }

public partial class ValuePackShopGoodsMaster { }

public partial class CostumeShopMaster { }

public partial class OrbExchangeMaster { }

public partial class GoldExchangeMaster { }

public partial class GoldExchangeUpdateMaster { }

public partial class PieceExchangeMaster { }

public partial class PieceExchangeGoodsMaster { }

public partial class PhantasmBoxMaster { }

public partial class GoldBoxMaster { }

public partial class LectureRoomMaster { }

public partial class LectureRoomUnitExpansionMaster { }

public partial class LectureRoomFoodExpansionMaster { }

public partial class TrainingRoomExpansionMaster { }

public partial class MissionMaster { }

public partial class MissionRewardGroupMaster { }

public partial class MissionRewardMaster { }

public partial class GachaMaster { }

public partial class GachaButtonMaster { }

public partial class GachaPointExchangeMaster { }

public partial class ChapterMaster { }

public partial class SectionMaster { }

public partial class EpisodeMaster { }

public partial class BattleMaster { }

public partial class BattleDropGroupMaster { }

public partial class BattleDropMaster { }

public partial class BattleChallengeMaster { }

public partial class EnemyMaster { }

public partial class NpcMaster { }

public partial class DailyQuestMaster { }

public partial class DailyQuestStageMaster { }

public partial class PlayerExpMaster { }

public partial class EventMaster { }

public partial class EventMenuMaster { }

public partial class EventLoginbonusMaster { }

public partial class EventPointGachaMaster { }

public partial class EventPointGachaDropMaster { }

public partial class EventTotalPointGroupMaster { }

public partial class EventTotalPointMaster { }

public partial class EventPointExchangeMaster { }

public partial class EventPointBonusMaster { }
