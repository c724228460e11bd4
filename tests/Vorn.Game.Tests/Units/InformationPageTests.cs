/*
 * Checks the texts, estimates, locks and dialogs of UnitDetailsInformation against values worked
 * out from the master and user records. A test usually changes those records first and then calls
 * Open, which loads the details screen once, shows a unit and returns its page. Records changed
 * while the page is up need either Hide followed by Open, or DisplayUpdate, before the new values
 * can be read. Taps go through the host, and panels are awaited until input is enabled again.
 */
using System.Text.Json;
using Applet;
using Vorn.Engine;
using Vorn.Tests;
using Vorn.Game.Tests.Master;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Units;

/// <summary>
/// The information page over the fixture player, opened in the details screen as the member scene opens it:
/// its experience texts, its combat-point estimates, its locks, and its resistance dialog.
/// </summary>
[Collection("Engine")]
public sealed class InformationPageTests : HostedTest
{
    private readonly TemplateCatalogue _catalogue = new();
    private readonly SceneObject _canvas;
    private readonly SceneObject _units;

    /// <summary>
    /// The player and the catalogue are in place before a screen is built, and the camera, canvas
    /// and unit root are added to the active scene because Open hands the latter two to the details
    /// screen. The two frames let the new objects start.
    /// </summary>
    public InformationPageTests()
    {
        FixturePlayer.Load();
        AssetLoader.Catalogue = _catalogue;
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>().OrthographicSize = MemberScene.CAMERA_SIZE;
        SceneManager.ActiveScene.AddRoot(camera);
        _canvas = Canvas.CreateRoot("Screen");
        SceneManager.ActiveScene.AddRoot(_canvas);
        _units = new SceneObject("Units");
        SceneManager.ActiveScene.AddRoot(_units);
        SoundSystem.This();
        PopupSystem.This();
        Host.RunFrames(2);
    }

    /// <summary>
    /// Shows the unit on the information page and returns once the opening has ended and input is
    /// back. To show a unit again after changing it, call Hide first, as the status test does.
    /// </summary>
    private UnitDetailsInformation Open(long userUnitId)
    {
        // The screen is kept in UnitDetails.This, so a second call within a test reuses it and
        // only shows the unit anew.
        if (UnitDetails.This is null)
        {
            bool loaded = false;
            UnitDetails.LoadStart(_canvas.Transform, _units.Transform, _canvas.Transform, () => loaded = true);
            Assert.True(Host.RunUntil(() => loaded, 5));
        }
        var details = UnitDetails.This!;
        details.Show(userUnitId, null, UnitDetails.Page.Information, false);
        Assert.True(Host.RunUntil(() => !details.IsShowing && EventSystem.Enabled, 5));
        return details.Information!;
    }

    /// <summary>
    /// Returns the user model's own record, so whatever a test writes to it is what the page reads
    /// next.
    /// </summary>
    private static UserData.UserUnit UserUnit(long id) => User.This()!.unit!.Find(id)!;

    // ---- status ----

    [Fact]
    public void At_the_cap_of_its_stage_a_unit_shows_MAX_with_a_gauge_of_its_experience_and_at_the_last_level_a_full_gauge()
    {
        var db = MasterDB.This();
        // Unit 1002 is at level 10, the cap of limit-break stage 0; level 11 still has a row.
        var unit = UserUnit(1002);
        int expId = db.Unit!.Find(unit.unit_id)!.exp_id;
        var cur = db.UnitExp!.Find(expId, unit.level)!;
        var next = db.UnitExp!.Find(expId, unit.level + 1)!;
        var page = Open(1002);
        var status = page.m_status!;
        Assert.Equal(("10", "/10"), (status.m_levelText!.Text, status.m_maxLevelText!.Text));
        // The first figure is the experience gained within the level: the unit's total less the
        // total at which the level starts. At the cap the second figure is replaced by MAX.
        Assert.Equal(((unit.exp - cur.exp).ToString(), "/MAX"), (status.m_expText!.Text, status.m_maxExpText!.Text));
        // The gauge still measures against the row of level 11, although the unit can't reach it
        // at this stage.
        Assert.Equal((float)(unit.exp - cur.exp) / (next.exp - cur.exp), status.m_expGaugeImage!.FillAmount, 4);

        // The last row of the curve: nothing further to gain.
        var last = db.UnitExp!.Last(expId)!;
        // With the total equal to the last row's, the gain is 0, and with no further row to
        // measure against the gauge is full.
        unit.level = last.level;
        unit.exp = last.exp;
        // Stage 4 is the fixture's last, which lifts the level cap along with the level.
        unit.level_limitbreak = 4;
        UnitDetails.This!.Hide();
        Open(1002);
        Assert.Equal(("0", "/MAX"), (status.m_expText.Text, status.m_maxExpText.Text));
        Assert.Equal(1f, status.m_expGaugeImage.FillAmount);

        // Below the cap the span of the level shows.
        unit.level = 5;
        // Set to the exact start of level 5, so the expected text is the whole span from level 5
        // to level 6.
        unit.exp = db.UnitExp!.Find(expId, 5)!.exp;
        UnitDetails.This!.Hide();
        Open(1002);
        Assert.Equal("/" + (db.UnitExp!.Find(expId, 6)!.exp - unit.exp), status.m_maxExpText.Text);
    }

    [Fact]
    public void A_stat_shows_the_sum_of_the_equipped_pictures_and_a_stat_they_do_not_raise_shows_no_bonus()
    {
        var unit = UserUnit(1001);
        // The expected bonus comes from the card in the first slot alone, which holds as long as
        // no other slot of unit 1001 adds to a stat.
        var picture = User.This()!.picture!.Find(unit.equip_spellcard1_user_picture_id)!;
        var page = Open(1001);
        var rows = page.m_status!.m_status;
        // The order is that of the rows on the page: life, yang attack and defense, yin attack and
        // defense, speed.
        int[] expected = [picture.life_point, picture.yang_attack, picture.yang_defense, picture.yin_attack, picture.yin_defense, picture.speed];
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i] > 0 ? "+" + expected[i] : "", rows[i]!.AddValueText!.Text);
        Assert.Equal(unit.life_point.ToString(), rows[0]!.ValueText!.Text);
        // Guards the test itself: without a stat at zero, the empty bonus text would never be
        // checked.
        Assert.Contains(expected, v => v == 0);
    }

    // ---- combat points ----

    // The first magazine of the unit's first shot fires one bullet of the given power; the others are empty.
    private static void OneMagazine(int power, int powerRate, int levelRate)
    {
        // A hit of 100 and a critical of 0 both count as a factor of 1, so the estimate comes down
        // to power times the two percentage rates. Magazines 1 to 5 get bullet id 0, which adds
        // nothing.
        var db = MasterDB.This();
        var shot = db.Shot!.Find(db.Unit!.Find(101)!.shot1_id)!;
        var bullet = db.Bullet!.Find(shot.magazine0_bullet_id)!;
        (bullet.power, bullet.hit, bullet.critical) = (power, 100, 0);
        (shot.magazine0_bullet_power_rate, shot.magazine0_bullet_value, shot.shot_level0_power_rate) = (powerRate, 1, levelRate);
        (shot.magazine1_bullet_id, shot.magazine2_bullet_id, shot.magazine3_bullet_id, shot.magazine4_bullet_id, shot.magazine5_bullet_id) = (0, 0, 0, 0, 0);
    }

    /// <summary>
    /// Power 1 at 20 percent is 0.2 and shows as 1, while an exact 100 stays 100. 100000 is cut to
    /// 99999, and 0 is not raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 20, 100, 1)]
    [InlineData(100, 100, 100, 100)]
    [InlineData(100000, 100, 100, 99999)]
    [InlineData(0, 100, 100, 0)]
    public void A_shot_s_estimate_is_raised_to_the_next_whole_number_and_capped(int power, int powerRate, int levelRate, int shown)
    {
        // The records must be changed before the page opens, since the estimate is worked out when
        // the unit is shown.
        OneMagazine(power, powerRate, levelRate);
        var page = Open(1001);
        Assert.Equal(shown, page.m_shot!.m_items[0].m_cp!.Number);
    }

    [Fact]
    public void A_magazine_counts_its_share_of_power_level_count_hit_and_critical_in_single_precision()
    {
        var db = MasterDB.This();
        var bullet = db.Bullet!.Find(db.Shot!.Find(1001)!.magazine0_bullet_id)!;
        (bullet.power, bullet.hit, bullet.critical) = (300, 90, 50);
        // The arguments 70 and 120 are percentages and 3 is the bullet count: 210 after the power
        // rate, 252 after the level rate, 756 for three bullets, 680.4 at 90 percent hit, and
        // 1020.6 with the critical of 50 counted as 1.5.
        Assert.Equal(0.7f * 300f * 1.2f * 3f * 0.9f * 1.5f, UnitDetailsInformation.CalcMagazineCP(bullet.id, 70, 120, 3), 2);
        // Bullet id 0 means an empty magazine and gives 0 without needing a record.
        Assert.Equal(0f, UnitDetailsInformation.CalcMagazineCP(0, 70, 120, 3));
    }

    [Fact]
    public void A_picture_that_raises_an_element_raises_its_spell_card_by_its_value_or_at_its_last_limit_break_by_its_maximum()
    {
        var db = MasterDB.This();
        var unit = UserUnit(1001);
        var card = User.This()!.picture!.Find(unit.equip_spellcard1_user_picture_id)!;
        // All three characteristics are first set to a type that doesn't raise an element, which
        // gives a plain estimate to compare with and a rate of exactly 1.
        var record = db.Picture!.Find(card.picture_id)!;
        (record.picture_characteristic1_effect_type, record.picture_characteristic2_effect_type, record.picture_characteristic3_effect_type) = (1, 1, 1);
        var page = Open(1001);
        var item = page.m_spellCard!.m_items[0];
        int plain = item.m_cp!.Number;
        Assert.True(plain > 0);
        Assert.Equal(1f, UnitDetailsInformation.CalcPicturePowerRate(card.user_picture_id));

        (record.picture_characteristic2_effect_type, record.picture_characteristic2_effect_value, record.picture_characteristic2_effect_value_max) =
            (global::Battle.EnumEffectType.ElementUp, 20, 50);
        // At the limit the maximum counts: 50 gives 1.5. One limit break short of it, the ordinary
        // value 20 gives 1.2.
        card.potential_limitbreak = card.potential_limitbreak_limit;
        Assert.Equal(1.5f, UnitDetailsInformation.CalcPicturePowerRate(card.user_picture_id));
        card.potential_limitbreak = card.potential_limitbreak_limit - 1;
        Assert.Equal(1.2f, UnitDetailsInformation.CalcPicturePowerRate(card.user_picture_id));
        // Recalculates the open page in place, so the item fetched earlier shows the new number.
        page.DisplayUpdate();
        // A range is needed because the plain number was already rounded up. A true 100.2 shows as
        // 101; raised by 1.2 it is 120.24 and shows as 121, while other fractions land a point or
        // so away.
        Assert.InRange(item.m_cp.Number, (int)(plain * 1.2f) - 1, (int)(plain * 1.2f) + 2);
        // Id 0 stands for an empty slot, which leaves the power as it is.
        Assert.Equal(1f, UnitDetailsInformation.CalcPicturePowerRate(0));
    }

    // ---- locks ----

    [Fact]
    public void Spell_cards_open_with_the_limit_break_stage_and_skills_and_characteristics_with_the_rank()
    {
        // Fixture stages 0 to 4 allow 1 to 5 spell cards; ranks 1 to 5 allow 1, 2, 3, 3, 3 skills and 1, 1, 2, 2, 3 characteristics.
        var page = Open(1002);
        Assert.Equal([0, 1, 2, 3, 4], page.m_spellCard!.m_items.Select(i => i.m_unlockLevelLimitbreak));
        // Each entry needs the first rank whose allowance reaches it. Skills go 1, 2, 3 over the
        // first three ranks; characteristics reach 2 only at rank 3 and 3 only at rank 5.
        Assert.Equal([1, 2, 3], page.m_skill!.m_items.Select(i => i.m_unlockRank));
        Assert.Equal([1, 3, 5], page.m_characteristic!.m_items.Select(i => i.m_unlockRank));

        // Unit 1002: stage 0 and rank 1.
        Assert.Equal([false, true, true, true, true], page.m_spellCard.m_items.Select(i => i.IsLocked));
        Assert.Equal([false, true, true], page.m_skill.m_items.Select(i => i.m_lockGO!.ActiveSelf));
        Assert.Equal([false, true, true], page.m_characteristic.m_items.Select(i => i.m_lockGO!.ActiveSelf));
        // The lock text names the stage or rank the entry itself needs, here stage 1 for the
        // second card and rank 2 for the second skill.
        Assert.Equal("界限突破\n<color=\"#FF8C00\">1</color>即可解放", page.m_spellCard.m_items[1].m_lockText!.Text);
        Assert.Equal("<color=\"#FF8C00\">升格至Rank2</color>即可解放", page.m_skill.m_items[1].m_lockText!.Text);
    }

    // ---- detail panels ----

    private static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    [Theory]
    [InlineData("Shot", 0)]
    [InlineData("SpellCard", 0)]
    [InlineData("Skill", 1)]
    public void Out_of_battle_an_entry_opens_its_details_for_a_unit_made_from_the_user_unit_at_full_boost(string kind, int index)
    {
        var page = Open(1001);
        Component item = kind switch
        {
            "Shot" => page.m_shot!.m_items[index],
            "SpellCard" => page.m_spellCard!.m_items[index],
            _ => page.m_skill!.m_items[index],
        };
        PageScroll.TapEntry(Host, page, item);
        // Either kind of panel ends the wait, and the switch then asks for the exact type that
        // belongs to the tapped item.
        Assert.True(Host.RunUntil(() => (Live<BattleBarrageDetailPanel>() != null || Live<BattleSkillDetailPanel>() != null) && EventSystem.Enabled, 3),
            "no details opened");

        var record = MasterDB.This().Unit!.Find(101)!;
        switch (item)
        {
            case UnitDetailsInformationShotItem shot:
            {
                var panel = Live<BattleShotDetailPanel>()!;
                // The first shot has number 1 in m_brgid, and the panel repeats the page's
                // estimate.
                Assert.Equal((1, shot.m_cp!.Number, "0"), (panel.m_brgid, panel.combatPoint!.Number, panel.shotLevelCount!.Text));
                // There is no battle to take values from, so the panel gets a unit built for it:
                // boost level 3, no spirit points, and the master unit's id.
                Assert.Equal((3, 0f, 101), (panel.m_plyrunit!.boostLevel, panel.m_plyrunit.nowSP, panel.m_plyrunit.unitID));
                Assert.Same(page.ShotSprites[0], panel.m_plyrunit.shotASprite);
                break;
            }
            case UnitDetailsInformationSpellCardItem card:
            {
                var panel = Live<BattleSpellCardDetailPanel>()!;
                // Spell cards are numbered from 3, after the two shots.
                Assert.Equal((3, card.m_cp!.Number), (panel.m_brgid, panel.combatPoint!.Number));
                Assert.Equal(UserUnit(1001).equip_spellcard1_user_picture_id, panel.m_pictid);
                // The panel must use the growth record the page item has already found, as its
                // spell card level comes from there.
                Assert.Same(card.m_rareAwakenGrowthRec, panel.m_plyrunit!.unitRAGRecord);
                Assert.Equal(card.m_rareAwakenGrowthRec!.spellcard_level.ToString(), panel.specaLevelCount!.Text);
                break;
            }
            default:
            {
                var panel = Live<BattleSkillDetailPanel>()!;
                Assert.Equal(MasterDB.This().Skill!.Find(record.skill2_id)!.name, panel.skillNameText!.Text);
                // Index 1 is the second skill, so both its name and its level are taken from the
                // fields for skill 2.
                Assert.Equal(UserUnit(1001).skill2_level.ToString(), panel.skillLevelCount!.Text);
                break;
            }
        }
    }

    // ---- resistances ----

    [Fact]
    public void Weak_and_resisted_elements_show_their_markers_on_the_page_and_in_the_dialog_a_tap_opens()
    {
        // The fixture's resistances are overwritten before opening. Fields count elements from 1
        // and the page's array from 0, so elements 1 and 3 are entries 0 and 2.
        var resist = MasterDB.This().Resist!.Find(MasterDB.This().Unit!.Find(101)!.resist_id)!;
        (resist.element1_resistance, resist.element3_resistance) = (ResistMaster.ELEMENT_RESISTANCE_WEAK, ResistMaster.ELEMENT_RESISTANCE_STRING);
        var page = Open(1001);
        var elements = page.m_resist!.m_element;
        // Weakness lights the up marker and resistance the down marker; the untouched second
        // element shows neither.
        Assert.Equal((true, false), (elements[0]!.UpGO!.ActiveSelf, elements[0]!.DownGO!.ActiveSelf));
        Assert.Equal((false, false), (elements[1]!.UpGO!.ActiveSelf, elements[1]!.DownGO!.ActiveSelf));
        Assert.Equal((false, true), (elements[2]!.UpGO!.ActiveSelf, elements[2]!.DownGO!.ActiveSelf));

        // Scrolls the resistance block into view, since the tap has to land on its click area.
        page.m_scrollRect!.VerticalNormalizedPosition = 0.45f;
        Host.RunFrames(2);
        Host.Tap(page.m_resist.Owner.Find("ClickArea")!);
        // The dialog uses the same component type as the block on the page, so it is recognised as
        // the instance that isn't page.m_resist.
        Assert.True(Host.RunUntil(() => EventSystem.Enabled && SceneObject.FindAllOfType<UnitDetailsInformationResist>().Any(r => r != page.m_resist), 3));
        var dialog = SceneObject.FindAllOfType<UnitDetailsInformationResist>().First(r => r != page.m_resist);
        Assert.Equal(resist.name, dialog.m_nameText!.Text);
        Assert.Equal(resist.description, dialog.m_descriptionText!.Text);
        Assert.True(dialog.m_element[0]!.UpGO!.ActiveSelf);
        Assert.True(dialog.m_element[2]!.DownGO!.ActiveSelf);

        Host.Tap(dialog.Owner.Find("Frame/CloseButton")!);
        Assert.True(Host.RunUntil(() => !dialog.Owner.IsAlive, 2));
        Assert.True(EventSystem.Enabled);
    }
}
