using Applet;
using Battle;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using Vorn.Tests;

namespace Vorn.EndToEnd.Tests.Battle;

/// <summary>
/// The HUD's panels and dialogs in a fixture battle opened against the stand-in: the first episode's battle, its
/// first wave on the field and the first unit choosing its command; every panel and dialog is opened and closed by
/// taps, and input is on after each.
/// </summary>
[Collection("Engine")]
public sealed class BattleHudDialogTests
{
    private const string HUD = "BattleObject/HudCanvas/";

    private static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    /// <summary>The battle at its first command: the first wave on the field and a unit choosing, input on.</summary>
    private static (BattleBehaviour battle, PlayerUnit unit) AtFirstCommand(BootRig rig)
    {
        var battle = BattleSceneTests.OpenBattle(rig, skip: true);
        Assert.True(rig.Host.RunUntilReal(() => battle.GetPhase() is CommandPhase && battle.playerUnit != null && EventSystem.Enabled
            && battle.commandPanel!.anchoredPosition == System.Numerics.Vector2.Zero, 30),
            "the battle did not reach its first command:\n" + LoginRig.RecentLog());
        return (battle, battle.playerUnit!);
    }

    private static void Tap(BootRig rig, string path)
    {
        rig.WaitForInput(() => rig.Host.Find(path) is { ActiveInHierarchy: true });
        rig.Host.Tap(rig.Host.Get(path));
    }

    /// <summary>Waits for a dialog, then taps its button and waits until it is gone and input is back.</summary>
    private static void OpenAndClose<T>(BootRig rig, string button) where T : Component
    {
        rig.WaitForInput(() => Live<T>() != null);
        var dialog = Live<T>()!;
        rig.Host.Tap(dialog.Owner.Find("Frame/" + button)!);
        Assert.True(rig.Host.RunUntilReal(() => !dialog.Owner.IsAlive && EventSystem.Enabled, 5), typeof(T).Name + " did not close:\n" + LoginRig.RecentLog());
    }

    // The challenge texts look up a key by condition and value before the key by condition alone; the master
    // table logs each miss, which is not a fault of the screen.
    private static bool Fault(LogEntry e) => e.Level == LogLevel.Error && !e.Message.StartsWith("Find Masetr Error.", StringComparison.Ordinal);

    [Fact]
    public async Task Every_detail_panel_and_dialog_opens_from_the_hud_and_closes_with_input_on()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        int errorsBefore = Log.Captured.Count(Fault);
        var (battle, unit) = AtFirstCommand(rig);

        // The shot details, a bullet and the shot's own description.
        rig.WaitForInput(() => true);
        rig.Host.Hold(rig.Host.Get(HUD + "UIPanel/CommandPanel/ShotPanel/ShotA"), 1.1f);
        rig.WaitForInput(() => battle.commandPanel!.shotDetailPanel!.Owner.ActiveSelf);
        Assert.Equal(MasterDB.This().Shot!.Find(unit.unitRecord!.shot1_id)!.name, battle.commandPanel!.shotDetailPanel!.shotName!.Text);
        Tap(rig, HUD + "ShotDetailPanel/Frame/MagazinePanel/Magazine0");
        OpenAndClose<BattleBulletDetailDialog>(rig, "CloseButton");
        Tap(rig, HUD + "ShotDetailPanel/Frame/InfoPanel/ShotButton");
        OpenAndClose<BattleBarrageDetailDialog>(rig, "CloseButton");
        Tap(rig, HUD + "ShotDetailPanel/Frame/NgButton");
        rig.WaitForInput(() => !battle.commandPanel.shotDetailPanel.Owner.ActiveSelf);

        // The first spell card's details, its effects and the equipped picture's characteristic.
        Tap(rig, HUD + "UIPanel/CommandPanel/SidePanel/BarrageToggle");
        rig.WaitForInput(() => battle.commandPanel.barrageToggle!.IsOn);
        rig.Host.RunFrames(20);
        rig.Host.Hold(rig.Host.Get(HUD + "UIPanel/CommandPanel/SpellCardPanel/Slot0/SpellCardButton"), 1.1f);
        var card = battle.commandPanel.spellCardDetailPanel!;
        rig.WaitForInput(() => card.Owner.ActiveSelf);
        var effects = card.foreEffectButton!.Interactable ? "ForeEffectButton" : "BackEffectButton";
        Assert.True(card.foreEffectButton.Interactable || card.backEffectButton!.Interactable, "the fixture's first card has no effect");
        Tap(rig, HUD + "SpecaDetailPanel/Frame/InfoPanel/" + effects);
        OpenAndClose<BattleSpellCardSkillEffectDialog>(rig, "CloseButton");
        Tap(rig, HUD + "SpecaDetailPanel/Frame/InfoPanel/SpellCardButton");
        OpenAndClose<BattleBarrageDetailDialog>(rig, "CloseButton");
        if (card.pictureImage!.Owner.ActiveSelf)
        {
            Tap(rig, HUD + "SpecaDetailPanel/Frame/InfoPanel/PictureButton");
            OpenAndClose<BattleBarrageDetailDialog>(rig, "CloseButton");
        }
        Tap(rig, HUD + "SpecaDetailPanel/Frame/NgButton");
        rig.WaitForInput(() => !card.Owner.ActiveSelf);
        Assert.Equal(EnumBarrage.None, battle.barrageID);

        // The skill panel with a skill's details.
        Tap(rig, HUD + "UIPanel/CommandPanel/SkillButton");
        var skills = battle.commandPanel.skillPanel!;
        rig.WaitForInput(() => skills.Owner.ActiveSelf);
        if (skills.skillButtons.FirstOrDefault(b => b!.Interactable && b.Owner.ActiveInHierarchy) is { } ready)
        {
            rig.Host.Tap(ready.Owner);
            rig.WaitForInput(() => skills.skillDetailPanel!.ActiveSelf);
            Tap(rig, HUD + "SkillPanel/SkillDetailPanel/CancelButton");
        }
        Tap(rig, HUD + "SkillPanel/BackPanel/Frame/CloseButton");
        rig.WaitForInput(() => !skills.Owner.ActiveSelf);

        // The unit screens' dialogs, as the unit details open them during a battle.
        BattleSkillDetailPanel.Create(0, unit);
        OpenAndClose<BattleSkillDetailPanel>(rig, "CancelButton");
        BattleUnitStateDetailPanel.CreateBarrier(unit);
        OpenAndClose<BattleUnitStateDetailPanel>(rig, "CloseButton");
        BattleUnitStateDetailPanel.CreateBuffDeff(unit);
        OpenAndClose<BattleUnitStateDetailPanel>(rig, "CloseButton");

        // The menu: each tab, the sound settings, a retire answered no, then closed.
        Tap(rig, HUD + "MenuButton");
        rig.WaitForInput(() => Live<BattleMenuDialog>() != null);
        var menu = Live<BattleMenuDialog>()!;
        Assert.Equal("WAVE 1/" + BattleBehaviour.battleRecord!.wave_count, menu.waveCount!.Text);
        const string MENU = HUD + "MenuPanel/MenuDialog/Frame/";
        Tap(rig, MENU + "TabButton1");
        Assert.Equal(unit.name, menu.forePlayerInfos[unit.positionIndex]!.unitName!.Text);
        Tap(rig, MENU + "TabButton2");
        Assert.Contains(menu.enemyUnits, e => e!.ActiveSelf);
        Tap(rig, MENU + "TabButton0");
        Tap(rig, MENU + "BattleInfoTab/ConfigButton");
        OpenAndClose<BattleConfigDialog>(rig, "CloseButton");
        Tap(rig, MENU + "BattleInfoTab/RetireButton");
        rig.WaitForInput(() => Live<YesNoDialogBehaviour>() != null);
        rig.Host.Tap(Live<YesNoDialogBehaviour>()!.noButton!.Owner);
        rig.WaitForInput(() => Live<YesNoDialogBehaviour>() == null);
        Tap(rig, MENU + "CloseButton");
        rig.WaitForInput(() => !menu.Owner.IsAlive);

        Assert.True(errorsBefore == Log.Captured.Count(Fault), string.Join("\n", Log.Captured.Where(Fault).Select(e => e.Message)));
    }

    [Fact]
    public async Task The_menu_opens_a_unit_s_details_an_entry_opens_its_panel_and_back_returns_to_the_menu_and_the_battle_goes_on()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        int errorsBefore = Log.Captured.Count(Fault);
        var (battle, unit) = AtFirstCommand(rig);
        int calls = rig.Server.Received.Count;
        const string MENU = HUD + "MenuPanel/MenuDialog/Frame/";

        Tap(rig, HUD + "MenuButton");
        rig.WaitForInput(() => Live<BattleMenuDialog>() != null);
        var menu = Live<BattleMenuDialog>()!;
        Tap(rig, MENU + "TabButton1");
        Tap(rig, MENU + "PlayerInfoTab/Position" + unit.positionIndex + "/ForeRow/UnitDetailsButton");

        rig.WaitForInput(() => Live<BattleUnitDetails>() is { m_rootGO.ActiveSelf: true, Information.IsShown: true });
        var view = Live<BattleUnitDetails>()!;
        var page = view.Information!;
        Assert.Same(unit, page.PlayerUnit);
        Assert.Equal(unit.name, view.NamePlate!.m_name!.Text);
        Assert.Equal(0f, menu.Owner.GetComponent<CanvasGroup>()!.Alpha);

        // The first shot's details, with the estimate the page shows against the unit's target.
        var shot = page.m_shot!.m_items[0];
        PageScroll.TapEntry(rig.Host, page, shot);
        rig.WaitForInput(() => Live<BattleShotDetailPanel>() != null);
        var panel = Live<BattleShotDetailPanel>()!;
        Assert.Equal((EnumBarrage.Shot1, shot.m_cp!.Number), (panel.m_brgid, panel.combatPoint!.Number));
        Assert.Same(unit, panel.m_plyrunit);
        rig.Host.Tap(panel.Owner.Find("Frame/NgButton")!);
        rig.WaitForInput(() => Live<BattleShotDetailPanel>() == null);

        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        rig.WaitForInput(() => !view.Owner.IsAlive && menu.Owner.GetComponent<CanvasGroup>()!.Alpha == 1f);
        Tap(rig, MENU + "CloseButton");
        rig.WaitForInput(() => !menu.Owner.IsAlive);

        // The battle goes on from the command it waited for: the unit takes its first shot.
        Tap(rig, HUD + "UIPanel/CommandPanel/ShotPanel/ShotA");
        Assert.True(rig.Host.RunUntilReal(() => battle.playerUnit != unit || battle.GetPhase() is not CommandPhase, 10),
            "the command did not move on:\n" + LoginRig.RecentLog());
        // Looking at a unit asks the server nothing.
        Assert.Equal(calls, rig.Server.Received.Count);
        var errors = Log.Captured.Where(Fault).Skip(errorsBefore).Select(e => e.Message).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }

    [Fact]
    public async Task Retiring_from_the_menu_goes_back_to_the_quest_scene_without_a_report()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        AtFirstCommand(rig);
        var since = DateTime.UtcNow;

        Tap(rig, HUD + "MenuButton");
        Tap(rig, HUD + "MenuPanel/MenuDialog/Frame/BattleInfoTab/RetireButton");
        rig.WaitForInput(() => Live<YesNoDialogBehaviour>() != null);
        rig.Host.Tap(Live<YesNoDialogBehaviour>()!.yesButton!.Owner);

        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        rig.WaitForTouches();
        Assert.Null(Live<YesNoDialogBehaviour>());
        Assert.DoesNotContain(rig.Server.Received, c => c.At >= since);
    }
}
