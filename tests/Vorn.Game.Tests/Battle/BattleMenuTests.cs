/*
 * Opens the battle menu by simulated taps on a hosted battle scene and checks what the dialog
 * shows, what it stores and how it hands input back. Each test calls the inherited InCommand to
 * reach command input, then OpenMenu to tap the menu button and get the dialog component, and
 * works on from there by scene path. Dialogs open and close over several frames, so the tests wait
 * with Host.RunUntil until the expected state is there and EventSystem.Enabled is true before they
 * tap again. BattleBehaviour's static fields and the registry are shared state, and classes in the
 * one "Engine" collection do not run in parallel.
 */
using Applet;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

/// <summary>
/// The battle menu opened from the HUD's menu button during command input: the battle information with its wave,
/// challenges and the two stored settings, the player and enemy tabs, the sound settings and retiring.
/// </summary>
[Collection("Engine")]
public sealed class BattleMenuTests : BattleHudFixture
{
    /// <summary>
    /// The trailing slash lets a test append a child path directly. OpenMenu also looks up this
    /// bare prefix to see whether the dialog's frame exists yet.
    /// </summary>
    private const string MENU = "BattleObject/HudCanvas/MenuPanel/MenuDialog/Frame/";

    /// <summary>
    /// Needs command input to be running, since it taps the HUD's menu button. It waits for the
    /// frame to exist and for input to be on again; a tap sent before that could be lost.
    /// </summary>
    private BattleMenuDialog OpenMenu()
    {
        Host.Tap(Host.Get("BattleObject/HudCanvas/MenuButton"));
        Assert.True(Host.RunUntil(() => Host.Find(MENU) != null && EventSystem.Enabled, 3), "the menu did not open");
        return Host.Get("BattleObject/HudCanvas/MenuPanel/MenuDialog").GetComponent<BattleMenuDialog>()!;
    }

    /// <summary>
    /// Gives null while no living, active component of the type exists, so it can be polled inside
    /// RunUntil. Components on destroyed or hidden objects are passed over.
    /// </summary>
    private static T? Open<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    [Fact]
    public void The_battle_tab_shows_the_title_the_wave_and_the_challenges_and_close_gives_input_back()
    {
        var challenge = MasterDB.This().BattleChallenge!.Find(r => r.id > 0)!;
        var (battle, _, _) = InCommand();
        // The record and the statics are set before the menu opens, because the tab takes its
        // texts from them: waveCount 2 of wave_count 3 reads "WAVE 2/3".
        BattleBehaviour.battleRecord = new BattleRecord { id = 11021, wave_count = 3, challenge_id = challenge.id };
        BattleBehaviour.episodeTitle = "妖精的森林";
        BattleBehaviour.waveCount = 2;

        var menu = OpenMenu();
        Host.RunFrame();
        Assert.Same(battle, menu.battleBehavior);
        Assert.Equal(("妖精的森林", "WAVE 2/3"), (menu.episodeTitle!.Text, menu.waveCount!.Text));
        Assert.Equal([challenge.challenge1_text, challenge.challenge2_text, challenge.challenge3_text], menu.missionTexts.Select(t => t!.Text));
        // Without this the comparison above would also pass if all three challenge texts were
        // empty.
        Assert.Contains(menu.missionTexts, t => t!.Text.Length > 0);
        Assert.All(menu.starIcons, s => Assert.False(s!.ActiveSelf));

        Host.Tap(Host.Get(MENU + "CloseButton"));
        Assert.True(Host.RunUntil(() => !menu.Owner.IsAlive && EventSystem.Enabled, 2), "the menu did not close");
    }

    [Fact]
    public void The_settings_are_stored_under_the_device_and_the_next_barrage_tap_follows_them()
    {
        var (battle, _, _) = InCommand();
        var registry = RegistrySystem.This();
        var menu = OpenMenu();
        // Both settings must start off, as each tap below only flips its toggle.
        Assert.False(menu.CommandDetailToggle!.IsOn || menu.spellCardSkipToggle!.IsOn);

        Host.Tap(Host.Get(MENU + "BattleInfoTab/CommandDetailToggle"));
        Host.Tap(Host.Get(MENU + "BattleInfoTab/SpellCardSkipToggle"));
        Assert.True(battle.isCommandDetail && battle.isSpellCardSkip);
        // The stored form is the text "True". The fallback is an empty string, so a key that was
        // never written fails here.
        Assert.Equal(("True", "True"), (registry.TryGetString("CommandDetail" + DEVICE, ""), registry.TryGetString("SpecaSkip" + DEVICE, "")));
        // Another device has settings of its own, both off.
        Assert.False(registry.TryGetBool("CommandDetail" + "dev2", false));
        // A second tap writes "False" under the same key instead of removing the entry, and the
        // running battle follows at once.
        Host.Tap(Host.Get(MENU + "BattleInfoTab/SpellCardSkipToggle"));
        Assert.Equal("False", registry.TryGetString("SpecaSkip" + DEVICE, ""));
        Assert.False(battle.isSpellCardSkip);

        Host.Tap(Host.Get(MENU + "CloseButton"));
        Assert.True(Host.RunUntil(() => !menu.Owner.IsAlive && EventSystem.Enabled, 2));
        // The detail setting is still on here, so the first tap on a barrage only opens its
        // details and barrageID stays None. With the setting off, the same tap chooses Shot1, as
        // the unit details test shows.
        Host.Tap(Control("CommandPanel/ShotPanel/ShotA"));
        Assert.True(battle.commandPanel!.shotDetailPanel!.Owner.ActiveSelf, "the tap chose instead of opening the details");
        Assert.Equal(EnumBarrage.None, battle.barrageID);
    }

    [Fact]
    public void The_player_tab_shows_each_front_unit_and_its_partner_and_an_empty_partner_place_greyed()
    {
        var (battle, unit, _) = InCommand(u =>
        {
            u.level = 42;
            (u.maxHP, u.nowHP) = (9000, 7250);
            u.nowSP = 2.5f;
            u.buddyUnit = new PlayerUnit { name = "紅葉", level = 30, maxHP = 5000, nowHP = 5000 };
        });
        // A unit at position 1 without a buddyUnit, while position 2 stays empty, gives the tab
        // all three cases: a pair, a lone unit and no unit.
        var lone = new PlayerUnit { name = "青嵐", positionIndex = 1, level = 12 };
        (lone.maxHP, lone.nowHP) = (4000, 4000);
        battle.battleBank.playerUnitList.Add(lone);
        var menu = OpenMenu();
        Host.Tap(Host.Get(MENU + "TabButton1"));

        Assert.True(menu.tabObjects[1]!.ActiveSelf);
        Assert.False(menu.tabObjects[0]!.ActiveSelf);
        var front = menu.forePlayerInfos[0]!;
        Assert.Equal(("雪凜", "42", "7250", "/9000", "2.50"), (front.unitName!.Text, front.levelCount!.Text, front.lifeNow!.Text, front.lifeMax!.Text, front.spiritCount!.Text));
        // The first two spell cards and the third of limit break 1.
        Assert.Equal("3", front.specaCount!.Text);
        Assert.Same(unit, front.playerUnit);
        Assert.Equal("紅葉", menu.backPlayerInfos[0]!.unitName!.Text);
        // Position 1 has no partner, position 2 no unit: their placeholders show and their buttons cannot be pressed.
        Assert.Equal([false, false, true], menu.foreBlankTexts.Select(b => b!.ActiveSelf));
        Assert.Equal([false, true, true], menu.backBlankTexts.Select(b => b!.ActiveSelf));
        Assert.False(menu.backPlayerButtons[1]!.Interactable);
        Assert.True(menu.forePlayerButtons[1]!.Interactable);
        Assert.True(menu.forePlayerButtons[0]!.Owner.ActiveSelf);

        // The tab shows the moment it is chosen: after one card and then the final one, none is left.
        unit.useBarrages[EnumBarrage.SpellCard1] = true;
        // Tapping the tab that is already chosen fills it again, and the same info component gets
        // the new count.
        Host.Tap(Host.Get(MENU + "TabButton1"));
        Assert.Equal("2", front.specaCount.Text);
        // The final card takes the count from 2 straight to 0, although the remaining cards were
        // not marked as used.
        unit.useBarrages[EnumBarrage.Duskrune] = true;
        Host.Tap(Host.Get(MENU + "TabButton1"));
        Assert.Equal("0", front.specaCount.Text);
    }

    [Fact]
    public void A_unit_s_details_button_steps_the_menu_aside_for_its_details_and_back_brings_the_menu_in_again()
    {
        var (battle, unit, _) = InCommand(u => u.uuid = 1001);
        Units.FixturePlayer.Into(User.This()!);
        var menu = OpenMenu();
        // The menu stays alive behind the details and is hidden only by this group's alpha: 0
        // while they are open, 1 once it is back.
        var fade = menu.Owner.GetComponent<CanvasGroup>()!;
        Host.Tap(Host.Get(MENU + "TabButton1"));
        Host.Tap(menu.forePlayerButtons[0]!.Owner);

        // The pattern also fails on null, so one condition covers both that the view exists and
        // that its root is shown.
        Assert.True(Host.RunUntil(() => Open<BattleUnitDetails>() is { m_rootGO.ActiveSelf: true } && EventSystem.Enabled, 5), "no unit details");
        var view = Open<BattleUnitDetails>()!;
        Assert.Same(unit, view.Information!.PlayerUnit);
        Assert.Same(menu.Owner.Parent, view.Owner.Parent);
        Assert.Equal(0f, fade.Alpha);

        // The back key closes the details, not the menu behind them.
        Host.PressBack();
        Assert.True(Host.RunUntil(() => !view.Owner.IsAlive && fade.Alpha == 1f && EventSystem.Enabled, 5), "the menu did not come back");
        Assert.True(menu.Owner.IsAlive);

        // The battle goes on where it was: the command input takes the next tap.
        Host.Tap(Host.Get(MENU + "CloseButton"));
        Assert.True(Host.RunUntil(() => !menu.Owner.IsAlive && EventSystem.Enabled, 2));
        // The detail setting is off in this test, so one tap chooses the barrage, which shows that
        // command input still works.
        Host.Tap(Control("CommandPanel/ShotPanel/ShotA"));
        Assert.Equal(EnumBarrage.Shot1, battle.barrageID);
    }

    [Fact]
    public void The_enemy_tab_shows_a_fallen_enemy_at_0_with_an_empty_bar_and_a_boss_by_its_mark()
    {
        var (battle, _, enemy) = InCommand();
        // Hit points below zero are set directly, to check that the text stops at 0 and the bar's
        // scale does not turn negative.
        enemy.nowHP = -50;
        // Type 1 makes the panel show the boss mark in place of the level. Of the six gauge
        // places, the limit of 4 shows four and the count of 2 lights the first two.
        enemy.enemyRecord = new EnemyRecord { type = 1, special_action_gauge_limit = 4 };
        enemy.specialActionCount = 2;
        var menu = OpenMenu();
        Host.Tap(Host.Get(MENU + "TabButton2"));

        Assert.Equal([true, false, false], menu.enemyUnits.Select(e => e!.ActiveSelf));
        var info = menu.enemyInfos[0]!;
        Assert.Equal(("0", "/3000", 0f), (info.lifeNow!.Text, info.lifeMax!.Text, info.lifeBar!.LocalScale.X));
        Assert.Equal((true, false), (info.bossIcon!.ActiveSelf, info.levelPanel!.ActiveSelf));
        Assert.Same(info.bossFrame, menu.enemyUnits[0]!.Find(BattleMenuEnemyInfo.FRAME_NAME)!.GetComponent<UIImage>()!.Sprite);
        Assert.Equal([true, true, true, true, false, false], info.specaOffGauges.Select(g => g!.ActiveSelf));
        Assert.Equal([true, true, false, false, false, false], info.specaOnGauges.Select(g => g!.ActiveSelf));
        _ = battle;
    }

    [Fact]
    public void The_sound_settings_start_at_the_stored_volumes_and_store_a_lifted_slider_when_closed()
    {
        InCommand();
        var registry = RegistrySystem.This();
        // Stored before the page opens, because the slider takes its start value from the
        // registry. The effects volume is not stored here and so shows the default.
        registry.SetValue(SoundSystem.BGM_VOLUME, 0.25f);
        OpenMenu();
        Host.Tap(Host.Get(MENU + "BattleInfoTab/ConfigButton"));
        Assert.True(Host.RunUntil(() => Open<MenuAudioVolume>() != null && EventSystem.Enabled, 2), "no sound settings");
        var page = Open<MenuAudioVolume>()!;
        Assert.Equal(0.25f, page.m_bgmSlider!.Value);
        Assert.Equal(SoundSystem.DEFAULT_VOLUME, page.m_seSlider!.Value);

        // A tap near the right end of the music slider, lifted there.
        var track = page.m_bgmSlider.Owner;
        var at = ScreenPoints.CenterOf(track)!.Value;
        Host.TapAt(at + new System.Numerics.Vector2(300, 0));
        // The check is a bound and not an exact value, since the result depends on the track's
        // width. It lies well above the starting 0.25.
        Assert.True(page.m_bgmSlider.Value > 0.7f, "the slider did not follow the tap: " + page.m_bgmSlider.Value);
        // The sound system follows the slider while the page is still open; the registry is
        // checked only after closing.
        Assert.Equal(page.m_bgmSlider.Value, SoundSystem.This().bgmVolume);
        Assert.True(page.m_isChanged);

        var dialog = Open<BattleConfigDialog>()!;
        Host.Tap(dialog.Owner.Find("Frame/CloseButton")!);
        Assert.True(Host.RunUntil(() => !dialog.Owner.IsAlive && EventSystem.Enabled, 2));
        // The fallback of 0 would fail this check, so the value must really have been stored. The
        // captured log line shows that the registry was also written out.
        Assert.True(registry.TryGetFloat(SoundSystem.BGM_VOLUME, 0) > 0.7f);
        Assert.Contains(Log.Captured, l => l.Message == "RegistrySystem Write");
    }

    [Fact]
    public void A_no_to_the_retire_question_leaves_the_battle_as_it_was()
    {
        var (battle, _, _) = InCommand();
        var menu = OpenMenu();
        Host.Tap(Host.Get(MENU + "BattleInfoTab/RetireButton"));
        Assert.True(Host.RunUntil(() => Open<YesNoDialogBehaviour>() != null && EventSystem.Enabled, 2), "no retire question");
        var question = Open<YesNoDialogBehaviour>()!;
        Assert.Equal((CommonStrings.CONFIRM, CommonStrings.BATTLE_RETIRE_MESSAGE), (question.headText!.Text, question.bodyText!.Text));
        Host.Tap(question.noButton!.Owner);
        Assert.True(Host.RunUntil(() => !question.Owner.IsAlive && EventSystem.Enabled, 2));
        Assert.True(menu.Owner.IsAlive);
        // Single throws if the battle is gone or a second one was started, and Same rules out a
        // replacement.
        Assert.Same(battle, SceneObject.FindAllOfType<BattleBehaviour>().Single());
    }
}
