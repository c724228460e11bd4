/*
 * Exercises BattleBank, which loads battle templates and voices and lends out pooled effects,
 * labels, boards and enemies. Template loads go to a held catalogue and stay pending until a test
 * releases them, so each stage of a load can be looked at. A test works on the bank of a battle
 * that has been started with its preload arrived, or on a bank with bare nodes whose loads it
 * drives by hand. After a release the host has to run a frame or two before callbacks fire and the
 * family counters move, which is why asserts are separated by frame runs.
 */
using System.Numerics;
using Applet;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

/// <summary>
/// Sharing the Engine collection keeps xUnit from running these tests in parallel with the other
/// classes in it. That matters because scene objects, the random sources and the event sender are
/// reached through statics.
/// </summary>
[Collection("Engine")]
public sealed class BattleBankTests : BattleFixture
{
    /// <summary>
    /// Never null here, because the constructor asks the fixture for a held catalogue. A test ends
    /// a pending load with Release, or makes it fail with ReleaseMissing.
    /// </summary>
    private readonly HeldCatalogue m_catalogue;

    /// <summary>
    /// The base constructor runs before this body, so Catalogue is already set when it is read.
    /// </summary>
    public BattleBankTests()
        : base(held: true) => m_catalogue = Catalogue!;

    /// <summary>The battle opened with every preloaded template arrived.</summary>
    private BattleBank Preloaded() => Started().battleBank;

    /// <summary>The battle scene's root with its nodes, its start running on the held catalogue.</summary>
    private BattleBehaviour OpenBattle()
    {
        // The order matters: the opening phases must be in the queue before they can be cleared,
        // and only then is the first template load awaited.
        var battle = Build();
        // The opening's own phases would go on into a wave of the bare record; the preload is what is looked at.
        Assert.True(Host.RunUntil(() => battle.phaseQueue.Count > 0, 10), "the opening phases were not queued");
        battle.ClearBattlePhases();
        // Returning as soon as one load is recorded leaves the preload in progress with nothing
        // released, so the caller can still watch its later steps.
        Assert.True(Host.RunUntil(() => m_catalogue.TemplateLoads.Count > 0, 30), "the bank never started loading");
        return battle;
    }

    /// <summary>A bank on bare nodes, without the battle's start.</summary>
    private static BattleBank BankOnNodes()
    {
        // The bank hangs what it makes under these nodes: effects under effectNode, labels under
        // infoNode, unit models under unitNode and boards under battleCanvas.
        var bank = new BattleBank
        {
            effectNode = SceneObject.Spawn("EffectObject").Transform,
            infoNode = SceneObject.Spawn("InfoObject").Transform,
            unitNode = SceneObject.Spawn("UnitObject").Transform,
            battleCanvas = SceneObject.Spawn("BattleCanvas", ui: true).Transform,
        };
        return bank;
    }

    /// <summary>
    /// The outer index is the number of frames after the first load, and the inner order is the
    /// order of the requests. The rows hold 7, 7, 6, 8, 5 and 8 paths, 41 in all. The first two
    /// rows are all that choosing commands waits for; the combat family is complete only once the
    /// rest have arrived too. Moving a path to another row changes both the expected frame and
    /// possibly the family it is released with.
    /// </summary>
    private static readonly string[][] PreloadSteps =
    [
        [
            "Assets/Vorn/Units/9001/Particle/EF_001.prefab", "Assets/Vorn/Units/9001/Particle/EF_002.prefab",
            "Assets/Vorn/Units/9001/Particle/EF_003.prefab", "Assets/Vorn/Graphics/Battle/CutIn/Boost/BattleCutInBoost.prefab",
            "Assets/Vorn/Graphics/Battle/CutIn/StatIcon/BattleStatusLetter.prefab", "Assets/Vorn/Graphics/Battle/CutIn/PIcon/BattlePIcon.prefab",
            "Assets/Vorn/Graphics/Battle/CutIn/Barriercon/BattleBarrierIcon.prefab",
        ],
        [
            "Assets/Vorn/Units/9001/Particle/EF_008.prefab", "Assets/Vorn/Graphics/Battle/CutIn/Graze/BattleCutInGraze.prefab",
            "Assets/Vorn/Graphics/Battle/Effect/P_shield/P_shield_green.prefab", "Assets/Vorn/Graphics/Battle/Effect/P_shield/P_shield_blue.prefab",
            "Assets/Vorn/Graphics/Battle/Effect/P_shield/P_shield_purple.prefab", "Assets/Vorn/Graphics/Battle/CutIn/Stun/BattleCutStun.prefab",
            "Assets/Vorn/Graphics/Battle/Effect/Recovery/recovery.prefab",
        ],
        [
            "Assets/Vorn/Graphics/Battle/Effect/Ignition/Ignition.prefab", "Assets/Vorn/Graphics/Battle/Effect/Freeze/Freeze.prefab",
            "Assets/Vorn/Graphics/Battle/Effect/Charge/Charge.prefab", "Assets/Vorn/Graphics/Battle/Effect/Belch/Belch.prefab",
            "Assets/Vorn/Graphics/Battle/Effect/Smoke/Smoke.prefab", "Assets/Vorn/Graphics/Battle/UI/Prefab/DigitInfo.prefab",
        ],
        [
            "Assets/Vorn/Units/9001/Particle/EF_005.prefab", "Assets/Vorn/Units/9001/Particle/EF_006.prefab",
            "Assets/Vorn/Units/9001/Particle/EF_105.prefab", "Assets/Vorn/Units/9001/Particle/EF_106.prefab",
            "Assets/Vorn/Graphics/Battle/CutIn/Break/BattleCutInBreak.prefab", "Assets/Vorn/Units/9001/Particle/EF_004.prefab",
            "Assets/Vorn/Graphics/Battle/CutIn/Break/BattleCutInFullBreak.prefab", "Assets/Vorn/Units/9001/Particle/EF_009.prefab",
        ],
        [
            "Assets/Vorn/Units/9001/Particle/EF_Dead.prefab", "Assets/Vorn/Units/9001/Particle/EF_010.prefab",
            "Assets/Vorn/Graphics/Battle/UI/Prefab/SpiritDrop.prefab", "Assets/Vorn/Graphics/Battle/UI/Prefab/BarrierDrop.prefab",
            "Assets/Vorn/Graphics/Battle/UI/Prefab/SpellCardDrop.prefab",
        ],
        [
            "Assets/Vorn/Units/9001/Particle/EF_mahoujin.prefab", "Assets/Vorn/Units/9001/Particle/EF_mahoujin_out.prefab",
            "Assets/Vorn/Graphics/Battle/CutIn/Critical/BattleCutCritical.prefab", "Assets/Vorn/Graphics/Battle/Effect/Critical/Critical.prefab",
            "Assets/Vorn/Graphics/Battle/CutIn/Miss/BattleCutMiss.prefab", "Assets/Vorn/Graphics/Battle/CutIn/Guard/BattleCutGuard.prefab",
            "Assets/Vorn/Graphics/Battle/CutIn/Weak/BattleCutWeak.prefab", "Assets/Vorn/Graphics/Battle/CutIn/Resist/BattleCutResist.prefab",
        ],
    ];

    /// <summary>
    /// Uses OpenBattle and not Preloaded, because the requests have to be seen while they are still
    /// pending. The first half checks order and timing with nothing released, the second half
    /// releases by family and watches the two queries.
    /// </summary>
    [Fact]
    public void The_preload_starts_its_templates_in_six_steps_a_frame_apart_with_the_battle_sounds_and_counts_each_family()
    {
        var battle = OpenBattle();
        // The first step is already recorded when OpenBattle returns, so five more frames would
        // cover the six steps. The extra frames would bring out a load that came after the sixth.
        Host.RunFrames(8);
        var templates = m_catalogue.Loads.Where(l => l.Type == typeof(SceneObject)).ToList();
        // Comparing the whole sequence makes an extra, missing or reordered template fail, not
        // just a late one.
        Assert.Equal(PreloadSteps.SelectMany(s => s), templates.Select(l => l.Path));
        // The index runs on across the steps without starting over: step 0 takes entries 0 to 6 at
        // the first frame, step 1 takes entries 7 to 13 one frame later, and so on.
        int first = templates[0].Frame, at = 0;
        for (int step = 0; step < PreloadSteps.Length; step++)
            foreach (var _ in PreloadSteps[step])
                Assert.Equal(first + step, templates[at++].Frame);
        var sounds = m_catalogue.Loads.Where(l => l.Type == typeof(AudioClip)).Select(l => l.Path).ToList();
        // The second argument of Range is a count, so this expects 1001 to 1021.
        Assert.Equal(Enumerable.Range(1001, 21).Select(n => $"Assets/Vorn/Sounds/SE/Battle/{n}.ogg"), sounds);

        var bank = battle.battleBank;
        // Nothing has been released yet, so both families still have loads outstanding.
        Assert.False(bank.QueryCommandObjects());
        Assert.False(bank.QueryCombatObjects());
        // Only the first two steps are let through, which must open the command query and leave
        // the combat one closed.
        foreach (var path in PreloadSteps[0].Concat(PreloadSteps[1]))
            m_catalogue.Release(path);
        Host.RunFrames(2);
        Assert.True(bank.QueryCommandObjects());
        Assert.False(bank.QueryCombatObjects()); // the combat family loads on while commands are chosen
        m_catalogue.ReleaseAll();
        Host.RunFrames(2);
        Assert.True(bank.QueryCombatObjects());
        Assert.True(bank.IsPreloaded);
        // A counter at zero says only that the loads ended; this checks that each path really left
        // a template behind.
        Assert.All(PreloadSteps.SelectMany(s => s), p => Assert.NotNull(bank.GetObject(p)));
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The second request must neither start another load nor raise its own family's counter. With
    /// the command call first, the combat query is true from the start, and only the command query
    /// waits for the release.
    /// </summary>
    [Fact]
    public void A_path_asked_by_both_families_loads_once_and_counts_in_the_family_that_asked_first()
    {
        var bank = BankOnNodes();
        bank.LoadCommandObject(EnumPath.MissLabel);
        bank.LoadCombatObject(EnumPath.MissLabel);
        Host.RunFrames(2);
        Assert.Single(m_catalogue.TemplateLoads);
        Assert.False(bank.QueryCommandObjects());
        Assert.True(bank.QueryCombatObjects());
        m_catalogue.Release(EnumPath.MissLabel);
        Host.RunFrames(2);
        Assert.True(bank.QueryCommandObjects());
    }

    /// <summary>
    /// Covers plain templates and unit models together, since both must queue later callbacks
    /// behind a load that is already running. The order of the callbacks is part of the check.
    /// </summary>
    [Fact]
    public void A_second_requester_of_a_running_load_waits_for_it_and_then_has_the_asset()
    {
        var bank = BankOnNodes();
        var seen = new List<string>();
        // Each callback notes whether the asset can be had at the moment it runs, so "first:True"
        // proves that the asset was stored before the callback was called.
        bank.LoadObject(EnumPath.GuardLabel, () => seen.Add("first:" + (bank.GetObject(EnumPath.GuardLabel) != null)));
        bank.LoadObject(EnumPath.GuardLabel, () => seen.Add("second:" + (bank.GetObject(EnumPath.GuardLabel) != null)));
        // LoadGameUnit pads its numbers to form the path: unit 101 becomes 0101 and the second
        // argument 1 becomes 01. The release further down works only if this text matches exactly.
        const string model = "Assets/Vorn/Units/0101/01/GameUnit.prefab";
        Templates.Register(model, () => new SceneObject("GameUnit"));
        bank.LoadGameUnit(101, 1, () => seen.Add("model:" + (bank.GetGameUnitObject(101, 1) != null)));
        bank.LoadGameUnit(101, 1, () => seen.Add("model again:" + (bank.GetGameUnitObject(101, 1) != null)));
        Host.RunFrames(3);
        Assert.Empty(seen); // nobody goes on before the asset exists

        m_catalogue.Release(EnumPath.GuardLabel);
        m_catalogue.Release(model);
        Host.RunFrames(2);
        Assert.Equal(["first:True", "second:True", "model:True", "model again:True"], seen);
        // Two requests, one load: a second entry for this path would mean the later caller had
        // started its own.
        Assert.Single(m_catalogue.TemplateLoads, p => p == EnumPath.GuardLabel);
        // The loaded model waits under the unit node at the parked position until it is used.
        var parked = bank.GetGameUnitObject(101, 1)!;
        Assert.Same(bank.unitNode!.Owner, parked.Parent);
        Assert.Equal(BattleBank.PARKED, parked.Transform.LocalPosition);

        bank.LoadObject(EnumPath.GuardLabel, () => seen.Add("later")); // already there: at once
        Assert.Equal("later", seen[^1]);
    }

    /// <summary>
    /// LoadVoice returns a routine while there is something to wait for and null when the clip is
    /// already present, having called back at once. GetVoice reports an error only for a voice that
    /// was never requested, not for one still on its way.
    /// </summary>
    [Fact]
    public void A_second_voice_request_waits_on_the_running_load_and_a_voice_never_asked_for_is_reported()
    {
        var bank = Preloaded();
        // Set after the preload has finished, so it holds only the voice requested below.
        m_catalogue.HoldSounds = true;
        var calls = new List<string>();
        var first = bank.LoadVoice(101, 1, "25", () => calls.Add("first"));
        var second = bank.LoadVoice(101, 1, "25", () => calls.Add("second"));
        Assert.NotNull(first);
        Assert.NotNull(second); // still loading: the second requester gets a wait of its own
        Assert.Null(bank.GetVoice(101, 1, "25")); // requested, still loading: no clip, no report
        Host.RunFrames(2);
        Assert.Empty(calls);
        Assert.False(second!.IsDone);
        // Voice paths use the plain numbers, 101/1, unlike the padded folders of the unit models.
        m_catalogue.Release("Assets/Vorn/Sounds/Voice/101/1/25.ogg");
        Host.RunFrames(2);
        Assert.Equal(["first", "second"], calls);
        Assert.True(first!.IsDone && second.IsDone);
        Assert.NotNull(bank.GetVoice(101, 1, "25"));
        Assert.Null(bank.LoadVoice(101, 1, "25", () => calls.Add("third"))); // there already: at once, no routine
        Assert.Equal("third", calls[^1]);
        // Three requests have been made by now, and still only one load may be on record.
        Assert.Single(m_catalogue.Loads, l => l.Path.EndsWith("/101/1/25.ogg", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);

        // This voice was never requested, so the missing clip goes both to the log as an error and
        // to the event sender as an AppError call, each with the path followed by NOT_LOADED.
        Assert.Null(bank.GetVoice(101, 1, "99"));
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Error && e.Message == "Assets/Vorn/Sounds/Voice/101/1/99.ogg" + BattleBank.NOT_LOADED);
        Assert.Contains("AppError(Assets/Vorn/Sounds/Voice/101/1/99.ogg" + BattleBank.NOT_LOADED + ", 1000)", ((RecordingDataLog)ZvEvent.Sender).Calls);
    }

    /// <summary>
    /// A failed load must still count down its family, or the battle would wait for it for good.
    /// The later requests then give null and leave the lists as they were, for effects, labels and
    /// boards alike.
    /// </summary>
    [Fact]
    public void A_template_that_failed_to_load_gives_no_instance_and_is_named_once()
    {
        var bank = BankOnNodes();
        bank.LoadCombatObject(EnumPath.IgnitionEffect);
        bank.LoadCombatObject(EnumPath.DigitInfo);
        bank.LoadCombatObject(EnumPath.SpiritDrop);
        m_catalogue.ReleaseMissing(EnumPath.IgnitionEffect);
        m_catalogue.ReleaseMissing(EnumPath.DigitInfo);
        m_catalogue.ReleaseMissing(EnumPath.SpiritDrop);
        Host.RunFrames(2);
        Assert.True(bank.QueryCombatObjects()); // the counter still reaches 0

        Assert.Null(bank.DequeEffect(EnumPath.IgnitionEffect, true));
        Assert.Null(bank.DequeEffect(EnumPath.IgnitionEffect, false));
        // Add has to pass the null on without listing anything, which the empty effectList below
        // confirms.
        Assert.Null(BattleEffect.Add(bank, EnumPath.IgnitionEffect, Vector3.Zero));
        Assert.Null(bank.DequeInfo<AnimeInfo>(EnumPath.DigitInfo));
        Assert.Null(bank.DequeBoard(EnumPath.SpiritDrop));
        Assert.Empty(bank.effectList);
        Assert.Empty(bank.infoList);
        Assert.Empty(bank.boardList);
        bank.Update(null!); // nothing pooled or listed is empty: the pass touches nothing
        // The template was asked for three times above, yet one warning is expected, so the bank
        // has to remember which paths it has already named.
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains(EnumPath.IgnitionEffect) && e.Message.Contains("battle template"));

        Assert.Null(bank.DequeEffect(EnumPath.FreezeEffect, true)); // never queued: nothing, and nothing said
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains(EnumPath.FreezeEffect));
    }

    /// <summary>
    /// The second argument of DequeEffect decides who gives the effect back: true lists it, and the
    /// bank returns it when it has played out; false leaves that to the caller. BattleEffect.Add
    /// takes the listed way.
    /// </summary>
    [Fact]
    public void Effects_recycle_by_path_when_listed_and_stay_with_their_owner_otherwise()
    {
        var bank = Preloaded();

        var listed = BattleEffect.Add(bank, EnumPath.Effect004, new Vector3(1, 2, 0))!;
        var owned = bank.DequeEffect(EnumPath.Effect004, false)!;
        Assert.NotSame(listed, owned);
        Assert.Equal(new Vector3(1, 2, 0), listed.node!.LocalPosition);
        Assert.Same(bank.effectNode!.Owner, listed.gameObject!.Parent);
        Assert.True(listed.IsPlaying);
        Assert.Single(bank.effectList);

        // No one returns the listed effect by hand; running past its end is what sends it back to
        // the pool.
        Host.RunSeconds(2); // the bursts have died out
        Assert.Empty(bank.effectList);
        Assert.False(listed.gameObject.ActiveSelf);
        Assert.True(owned.gameObject!.ActiveSelf); // not listed: shown until its owner returns it
        Assert.Same(listed, bank.DequeEffect(EnumPath.Effect004, false)); // reused, first returned first

        // The pool for this path is empty here, since its one waiting effect was taken just above.
        // That makes the returned effect the only one Add can reuse below.
        bank.EnqueEffect(owned);
        // Returning null must do nothing, because a request for a template that failed to load
        // hands its caller null.
        bank.EnqueEffect(null);
        bank.EnqueBoard(null);
        Assert.False(owned.gameObject.ActiveSelf);
        Assert.Same(owned, BattleEffect.Add(bank, EnumPath.Effect004, Vector3.Zero));
    }

    /// <summary>
    /// Checks first how many spares each path gets, then that a request uses up the spares before
    /// it copies the template. Spare and copy must look alike to the caller: same parent node, same
    /// visibility, same playing state.
    /// </summary>
    [Fact]
    public void The_preload_makes_hidden_spares_that_the_first_requests_take_before_any_template_is_copied()
    {
        var bank = Preloaded();
        Assert.Equal(BattleBank.SPARE_DIGITS, bank.SpareCount(EnumPath.DigitInfo));
        Assert.Equal(BattleBank.SPARE_PER_UNIT, bank.SpareCount(EnumPath.StatusLetter));
        Assert.Equal(BattleBank.SPARE_PER_UNIT, bank.SpareCount(EnumPath.SpiritDrop));
        Assert.Equal(BattleBank.SPARE_PER_UNIT, bank.SpareCount(EnumPath.RecoveryEffect));
        string[] perTarget = [EnumPath.DeadEffect, EnumPath.CriticalLabel, EnumPath.CriticalEffect, EnumPath.MissLabel];
        Assert.All(perTarget, p => Assert.Equal(BattleBank.SPARE_PER_TARGET, bank.SpareCount(p)));
        // Each preloaded path without a count of its own gets exactly one spare, so a path added
        // to the preload falls under this check by itself.
        Assert.All(BattleBank.PreloadedObjects.Except([EnumPath.DigitInfo, EnumPath.StatusLetter, EnumPath.SpiritDrop, EnumPath.RecoveryEffect, .. perTarget]),
            p => Assert.Equal(1, bank.SpareCount(p)));
        var (infoNode, effectNode, canvas) = (bank.infoNode!.Owner, bank.effectNode!.Owner, bank.battleCanvas!.Owner);
        // The list is taken before anything is requested, so membership in it later tells a spare
        // from a fresh copy.
        var spares = new[] { infoNode, effectNode, canvas }.SelectMany(n => n.Children).ToList();
        Assert.All(spares, o => Assert.False(o.ActiveSelf));

        // Each kind takes its spare, under the node it lives under, and then copies its template as before.
        var unit = new Unit { unitObject = SceneObject.Spawn("Model", bank.unitNode!.Owner) };
        // Guard labels have one spare: the first call uses it up and the second has to copy the
        // template.
        AnimeInfo.AddLabel(bank, EnumPath.GuardLabel, unit);
        AnimeInfo.AddLabel(bank, EnumPath.GuardLabel, unit);
        var labels = bank.infoList.Select(i => i.gameObject!).ToList();
        Assert.Contains(labels[0], spares);
        Assert.DoesNotContain(labels[1], spares);
        Assert.All(labels, o => Assert.Same(infoNode, o.Parent));
        Assert.All(labels, o => Assert.False(o.ActiveSelf)); // hidden until their first update, spare or copy

        // Not listed, so the bank does not take them back, and two requests in a row must give two
        // different objects.
        var effects = new[] { bank.DequeEffect(EnumPath.Effect004, false)!, bank.DequeEffect(EnumPath.Effect004, false)! };
        Assert.Contains(effects[0].gameObject!, spares);
        Assert.DoesNotContain(effects[1].gameObject!, spares);
        Assert.All(effects, e => Assert.Same(effectNode, e.gameObject!.Parent));
        Assert.All(effects, e => Assert.True(e.IsPlaying));

        var board = bank.DequeBoard(EnumPath.SpiritBoard)!;
        Assert.Contains(board.gameObject!, spares);
        Assert.Same(canvas, board.gameObject!.Parent);
        // The one board spare has just been taken, so the count falls from 1 to 0.
        Assert.Equal(0, bank.SpareCount(EnumPath.SpiritBoard));

        // One request more than there are spares, so that the last one has to be a copy.
        for (int i = 0; i < BattleBank.SPARE_DIGITS + 1; i++)
            DamageInfo.Create(bank, Vector3.Zero, 7, Color.White);
        var digits = bank.infoList.OfType<DamageInfo>().Select(d => d.gameObject!).ToList();
        Assert.Equal(BattleBank.SPARE_DIGITS, digits.Count(spares.Contains));
        // Distinct objects show that no spare was handed out twice while still in use.
        Assert.Equal(BattleBank.SPARE_DIGITS + 1, digits.Distinct().Count());
    }

    /// <summary>
    /// Spares live under scene nodes, so they can be destroyed while the pool still refers to them.
    /// A request must skip such an entry and copy the template in its place.
    /// </summary>
    [Fact]
    public void A_spare_lost_with_its_node_is_passed_over_and_a_template_that_failed_to_load_has_none()
    {
        var bank = BankOnNodes();
        bank.LoadCombatObject(EnumPath.WeakLabel);
        bank.LoadCombatObject(EnumPath.GuardLabel);
        m_catalogue.Release(EnumPath.WeakLabel);
        m_catalogue.ReleaseMissing(EnumPath.GuardLabel);
        Host.RunFrames(2);
        Assert.Equal(1, bank.SpareCount(EnumPath.WeakLabel));
        Assert.Equal(0, bank.SpareCount(EnumPath.GuardLabel));

        // The guard label failed to load and made no spare, so the weak label's spare is the
        // node's only child and index 0 is sure to hit it.
        SceneObject.Destroy(bank.infoNode!.Owner.GetChild(0));
        Host.RunFrame();
        // A new node shows that the copy is hung under the bank's current infoNode and not under
        // the one in use when the template arrived.
        bank.infoNode = SceneObject.Spawn("InfoObject").Transform;
        var label = bank.DequeInfo<AnimeInfo>(EnumPath.WeakLabel)!;
        Assert.False(label.gameObject!.IsDestroyed);
        Assert.Same(bank.infoNode.Owner, label.gameObject.Parent);
        Assert.Null(bank.DequeInfo<AnimeInfo>(EnumPath.GuardLabel));
    }

    /// <summary>
    /// Follows one label through its life: hidden when made, shown by the first update, returned
    /// when its clip ends, and handed out again as the same object.
    /// </summary>
    [Fact]
    public void Labels_show_on_their_first_update_and_go_back_to_their_pool_when_their_clip_ends()
    {
        var bank = Preloaded();
        var unit = new Unit();
        unit.unitObject = SceneObject.Spawn("Model", bank.unitNode!.Owner);
        unit.unitObject.Transform.LocalPosition = new Vector3(-6, 1, 0);

        AnimeInfo.AddLabel(bank, EnumPath.MissLabel, unit);
        var info = (AnimeInfo)bank.infoList.Single();
        Assert.False(info.gameObject!.ActiveSelf); // hidden until its first update
        // The unit stands at height 1 and the first place is 0.5 below its origin, which gives
        // 0.5; the horizontal position is the unit's own.
        Assert.Equal(new Vector3(-6, 0.5f, 0), info.node!.LocalPosition);
        Assert.Equal(1, unit.infoCount);
        Host.RunFrame();
        Assert.True(info.gameObject.ActiveSelf);

        // Half a second more than the clip lasts, so the check does not hang on the exact frame in
        // which it ends.
        Host.RunSeconds(BattleTemplates.LABEL_TIME + 0.5f);
        Assert.Empty(bank.infoList);
        Assert.False(info.gameObject.ActiveSelf);
        AnimeInfo.AddLabel(bank, EnumPath.MissLabel, unit);
        Assert.Same(info, bank.infoList.Single());
        Assert.Equal(1, unit.infoCount); // the list was empty: the places started again at 0
        Assert.Equal(new Vector3(-6, 0.5f, 0), info.node.LocalPosition);
    }

    /// <summary>
    /// The unit stands at height 1, so count 3 gives 1 + 1.6 = 2.6 and count 4 jumps below to 1 -
    /// 2.3 = -1.3. The values given for the ends of each stack fit a spacing of 0.7 between icons.
    /// The count then moves on by one and wraps, so 7 becomes 0 and the ninth icon shares the place
    /// of the first.
    /// </summary>
    [Theory]
    [InlineData(0, -0.5f)]
    [InlineData(3, 1.6f)]
    [InlineData(4, -2.3f)]
    [InlineData(7, -4.4f)]
    public void Stat_icons_stack_four_above_a_unit_then_four_below_it(int count, float raise)
    {
        var unit = new Unit();
        unit.unitObject = SceneObject.Spawn("Model");
        unit.unitObject.Transform.LocalPosition = new Vector3(2, 1, 0);
        unit.infoCount = count;
        var place = AnimeInfo.CalcBuffDeffPosition(unit);
        Assert.Equal(1 + raise, place.Y, 4);
        Assert.Equal((count + 1) % 8, unit.infoCount);
    }

    /// <summary>
    /// Unit objects are pooled, but their models are not: sending the enemies back destroys the
    /// model and clears the reference, so the next wave starts without an old one.
    /// </summary>
    [Fact]
    public void Enemies_leave_the_field_between_waves_and_come_back_first_in_first_out()
    {
        var bank = BankOnNodes();
        var a = bank.DequeEnemyUnit();
        var b = bank.DequeEnemyUnit();
        a.unitObject = SceneObject.Spawn("ModelA");
        var model = a.unitObject;
        // Side 1 is the enemy side, in the order the units were requested.
        Assert.Equal([a, b], bank.GetUnitList(1));
        bank.EnqueEnemyUnits();
        Assert.Empty(bank.enemyUnitList);
        Assert.Null(a.unitObject);
        Host.RunFrame();
        Assert.True(model.IsDestroyed);
        Assert.Same(a, bank.DequeEnemyUnit());
        Assert.Same(b, bank.DequeEnemyUnit());
        // Only two units were returned, so the third request finds the pool empty and must make a
        // new one.
        Assert.NotSame(a, bank.DequeEnemyUnit());
    }

    /// <summary>
    /// Records the voice id in place of playing it, so the test can tell which unit was chosen
    /// without any sound loaded.
    /// </summary>
    private sealed class VoicedUnit : Unit
    {
        public readonly List<int> Played = [];

        public override void PlayVoice(int voiceId, int bias) => Played.Add(voiceId);
    }

    /// <summary>
    /// The roll picks the starting slot out of three: 0.5 starts at slot 1 and 0.9 at slot 2. From
    /// there the walk takes the first living unit and wraps at the end of the list. In the last
    /// case it starts at slot 2 and finds no one, and the choice falls to slot 0, not back to the
    /// starting slot.
    /// </summary>
    [Theory]
    [InlineData(0.0, new[] { true, true, true }, 0)]
    [InlineData(0.5, new[] { true, false, false }, 0)] // from slot 1: the walk comes round to the first living
    [InlineData(0.5, new[] { false, false, true }, 2)]
    [InlineData(0.9, new[] { false, false, false }, 0)] // none lives: the first unit of the list
    public void The_alive_voice_goes_to_the_first_living_unit_from_a_random_start(double roll, bool[] alive, int speaker)
    {
        var bank = new BattleBank();
        var units = alive.Select(a =>
        {
            var u = new VoicedUnit();
            u.maxHP = 10;
            // Dead units are given -1 health and living ones the full 10.
            u.nowHP = a ? 10 : -1;
            return u;
        }).ToList();
        bank.playerUnitList.AddRange(units);
        // The roll is scripted on the presentation source, so the choice of speaker is expected to
        // draw from there and leave the outcome source alone.
        UniformRandom.Presentation.Use(new ScriptedRandomSource(roll));
        UniformRandom.Outcome.Use(new ScriptedRandomSource());
        bank.PlayAliveVoice(EnumVoice.BattleWin);
        // The silent units are checked as well, so a voice played by two units fails.
        for (int i = 0; i < units.Count; i++)
            Assert.Equal(i == speaker ? [EnumVoice.BattleWin] : Array.Empty<int>(), units[i].Played);
    }

    /// <summary>
    /// Effects and labels go back to their pools for a later battle, while the unit models are
    /// destroyed and both unit lists emptied.
    /// </summary>
    [Fact]
    public void Leaving_the_result_screen_returns_what_is_on_screen_and_clears_the_field()
    {
        var bank = Preloaded();
        var player = new PlayerUnit { unitObject = SceneObject.Spawn("PlayerModel", bank.unitNode!.Owner) };
        var playerModel = player.unitObject;
        bank.playerUnitList.Add(player);
        var enemy = bank.DequeEnemyUnit();
        enemy.unitObject = SceneObject.Spawn("EnemyModel", bank.unitNode.Owner);
        // Listed, so the bank is the one that has to take it back when the field is cleared.
        var aura = bank.DequeEffect(EnumPath.BoostEffect1, true)!;
        AnimeInfo.AddLabel(bank, EnumPath.GuardLabel, player);
        var label = bank.infoList.Single();
        Host.RunFrame();

        bank.OnDestroy();
        // The models are gone only after a frame has run, so the IsDestroyed check has to come
        // after it.
        Host.RunFrame();
        Assert.Empty(bank.effectList);
        Assert.Empty(bank.infoList);
        Assert.False(aura.gameObject!.ActiveSelf); // nothing is left glowing for a retry to find
        Assert.False(label.gameObject!.ActiveSelf);
        // Getting the same object again shows that the aura was returned to its pool and not
        // merely hidden.
        Assert.Same(aura, bank.DequeEffect(EnumPath.BoostEffect1, false));
        Assert.True(playerModel!.IsDestroyed);
        Assert.Empty(bank.playerUnitList);
        Assert.Empty(bank.enemyUnitList);
        Assert.Null(enemy.unitObject);
    }
}
