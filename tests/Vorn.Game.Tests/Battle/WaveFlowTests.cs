using System.Collections;
using System.Numerics;
using Applet;
using Battle;
using UserData;
using Vorn.Engine;
using Vorn.Game.Tests.Platform;

namespace Vorn.Game.Tests.Battle;

/// <summary>
/// A battle's own phases from its opening to its way back, driven by a story script of battle commands: the
/// phases between, the cut-ins and voices of each wave, the enemies of each wave and the end of the script.
/// The test stands in for the turns: it takes the battle off its command input and leaves what a won combat
/// turn leaves where one would end a wave.
/// </summary>
[Collection("Engine")]
public sealed class WaveFlowTests : BattleFixture
{
    private const string SCRIPT = "flow/two.asset";
    private readonly FlowCatalogue m_catalogue = new();
    private readonly MarketingRecorder m_marketing;
    private const string BattleEvent = "Track([Display]quest_form_battle, {\"title\":\"\"})";
    private const string LostEvent = "Track([Display]quest_from_lose_battle, {\"title\":\"\"})";
    private readonly List<string> m_phases = [];
    private readonly List<string> m_clips = [];

    public WaveFlowTests()
        : base(held: false, master: true)
    {
        AssetLoader.Catalogue = m_catalogue;
        m_marketing = Platform.MarketingRecording.Start();
        var user = User.This()!;
        user.unit = new UserData.Unit();
        user.team = new Team();
        user.album = new Album();
        for (int i = 1; i <= 4; i++)
        {
            user.unit.unit_list.Add(new UserUnit { user_unit_id = i, unit_id = 100 + i, level = 5, rare = 1, equip_costume_id = (100 + i) * 10 + 1 });
            user.album.unit_list.Add(new UserData.AlbumUnit { unit_id = 100 + i, voice_set_id = (100 + i) * 1000 + 1 });
        }
        user.team.team_list.Add(new UserTeam { number = 1, user_unit_id_list = [1, 2, 3, 4, 0, 0] });
        FormationArgs.ForDailyStage(1, 50001);
        FormationArgs.activeTeamNumber = 1;
        BattleBehaviour.comicFilePath = SCRIPT;
        BattleBehaviour.episodeTitle = "森林的試煉";
    }

    private static BattleRecord Record(int waves) => new()
    {
        id = 50001, wave_count = waves, background = "BG03", bgm = 2001, last_wave_bgm = 3001,
        // The first wave stands in its back two slots; the second has the boss in front.
        wave1_enemy2_id = 2001, wave1_enemy3_id = 2002,
        wave2_enemy1_id = 2006, wave2_enemy3_id = 2003,
        wave3_enemy1_id = 2004,
    };

    /// <summary>A script of battle commands only: opening, then per wave its entry and its clearing.</summary>
    private static string Script(int waves)
    {
        var orders = new List<string> { Command(0) };
        for (int w = 1; w <= waves; w++)
        {
            orders.Add(Command(1));
            orders.Add(Command(w < waves ? 0 : 2));
        }
        return "{\"orders\":[" + string.Join(",", orders) + "],\"skip\":[]}";
    }

    private static string Command(int phase) => "{\"kind\":\"BattleOrder\",\"m_phase\":" + phase + ",\"m_fade\":false}";

    private BattleBehaviour Open(int waves)
    {
        BattleBehaviour.battleRecord = Record(waves);
        m_catalogue.Texts[ComicScriptFile.ROOT + SCRIPT] = Script(waves);
        return Build();
    }

    /// <summary>
    /// Runs until the queue is empty or the battle waits for the first unit's command, writing down each phase as it
    /// starts and each wave clip as it plays.
    /// </summary>
    private void RunToIdle(BattleBehaviour battle)
    {
        Phase? last = null;
        Assert.True(Host.RunUntil(() =>
        {
            var now = battle.GetPhase();
            if (now != null && now != last)
                m_phases.Add(now.GetType().Name);
            last = now;
            foreach (var player in SceneObject.FindAllOfType<ClipPlayer>())
                if (player.Owner.Name == "BattleCutInWave" && player.IsPlaying && player.CurrentClip is { } clip && (m_clips.Count == 0 || m_clips[^1] != clip.Name))
                    m_clips.Add(clip.Name);
            bool waitsForCommand = now is CommandPhase && battle.playerUnit != null && EventSystem.Enabled;
            return battle.Enabled && (battle.phaseQueue.Count == 0 || waitsForCommand) && m_phases.Count > 0;
        }, 30), "the battle did not come to rest after " + string.Join(", ", m_phases));
    }

    /// <summary>What a won combat turn leaves: the wave's enemies down and the story segment after the wave queued.</summary>
    private static void WinWave(BattleBehaviour battle)
    {
        battle.ClearBattlePhases();
        foreach (var enemy in battle.battleBank.enemyUnitList)
            enemy.nowHP = -1;
        battle.AddBattlePhaseList<PlayComicPhase>();
    }

    private static readonly string[] Arrival =
        ["WaveStartPhase", "LoadEnemyUnit", "WaveEndPhase", "PlayComicPhase", "WaveSkillPhase", "CommandPhase"];

    [Fact]
    public void A_two_wave_battle_hands_over_between_story_and_waves_and_its_script_end_leaves_for_the_quest_scene()
    {
        var battle = Open(2);
        RunToIdle(battle);

        Assert.Equal(["LoadComicPhase", "PlayComicPhase", "LoadBGPhase", "LoadPlayerUnit", .. Arrival], m_phases);
        Assert.Equal(["Wave1_2"], m_clips);
        Assert.Equal(1, BattleBehaviour.waveCount);
        var bank = battle.battleBank;
        // Both sides stand at their command places after walking in, but for the first unit, which has stepped
        // forward for its command; the partner waits off the field.
        Assert.All(bank.playerUnitList, u => Assert.Equal(Position.CommandPlayer[u.positionIndex] - (u.positionIndex == 0 ? Vector3.UnitX : Vector3.Zero), u.unitNode!.LocalPosition));
        Assert.Equal([1, 2], bank.enemyUnitList.Select(e => e.positionIndex));
        Assert.All(bank.enemyUnitList, e => Assert.Equal(Position.CommandEnemy[e.positionIndex], e.unitNode!.LocalPosition));
        Assert.All(bank.enemyUnitList, e => Assert.True(e.unitNode!.LocalScale.X < 0, "an enemy faces the player's side"));
        var partner = ((PlayerUnit)bank.playerUnitList[0]).buddyUnit!;
        Assert.Equal(Position.PLAYER_ENTRY_X, partner.unitNode!.LocalPosition.X);
        Assert.All(bank.playerUnitList.Concat(bank.enemyUnitList), u => Assert.Equal("idle", u.skeletalAnime!.GetCurrent(0)!.AnimationName));
        Assert.Equal(["25"], VoiceNumbers());
        Assert.NotNull(bank.bgNode!.Owner.Find(WavePhase.BG_NAME));
        Assert.Equal(WavePhase.c_normal_speed, Background(battle).GetFloat(WavePhase.SCROLL_SPEED));
        var firstWave = bank.enemyUnitList.ToList();

        m_phases.Clear();
        m_clips.Clear();
        WinWave(battle);
        RunToIdle(battle);

        Assert.Equal(["PlayComicPhase", .. Arrival], m_phases);
        Assert.Equal(["Wave2_2"], m_clips);
        Assert.Equal(2, BattleBehaviour.waveCount);
        Assert.Equal(["25", "26"], VoiceNumbers());
        // The second wave reuses the pooled enemies of the first, in their new slots.
        Assert.Equal([0, 2], bank.enemyUnitList.Select(e => e.positionIndex));
        Assert.Equal(firstWave.ToHashSet(), bank.enemyUnitList.ToHashSet());
        Assert.True(((EnemyUnit)bank.enemyUnitList[0]).IsBoss());
        Assert.Contains(WaveEndPhase.BOSS_CUT_IN, m_catalogue.Loads);

        m_phases.Clear();
        WinWave(battle);
        // The result screen waits for the player's choice; its own tests play it.
        Assert.True(Host.RunUntil(() =>
        {
            if (battle.GetPhase() is { } now && (m_phases.Count == 0 || m_phases[^1] != now.GetType().Name))
                m_phases.Add(now.GetType().Name);
            return battle.GetPhase() is ResultPhase;
        }, 30), "the last wave did not hand over to the result");
        battle.ClearBattlePhases();
        Assert.Equal(["PlayComicPhase", "ResultPhase"], m_phases);
        Assert.DoesNotContain(BattleBehaviour.QUEST_SCENE, m_catalogue.Scenes);

        // The result screen's closing story runs past the script's end: the battle is over.
        battle.AddBattlePhaseList<PlayComicPhase>();
        Assert.True(Host.RunUntil(() => m_catalogue.Scenes.Contains(BattleBehaviour.QUEST_SCENE), 10));
        Assert.Contains(BattleEvent, m_marketing.Calls);
        Assert.DoesNotContain(LostEvent, m_marketing.Calls);
        Assert.True(EventSystem.Enabled);
    }

    [Theory]
    [InlineData(1, new[] { "Wave" })]
    [InlineData(3, new[] { "Wave1_3", "Wave2_3", "Wave3_3" })]
    public void Each_wave_plays_the_clip_of_its_number_and_the_battles_wave_count(int waves, string[] clips)
    {
        var battle = Open(waves);
        RunToIdle(battle);
        for (int w = 1; w < waves; w++)
        {
            WinWave(battle);
            RunToIdle(battle);
        }
        Assert.Equal(clips, m_clips);
        Assert.Equal(waves, BattleBehaviour.waveCount);
    }

    [Fact]
    public void A_script_that_ends_before_the_last_wave_is_won_leaves_without_a_win()
    {
        m_catalogue.Texts[ComicScriptFile.ROOT + SCRIPT] = "{\"orders\":[" + Command(0) + "],\"skip\":[]}";
        BattleBehaviour.battleRecord = Record(2);
        var battle = Build();
        RunToIdle(battle);

        Assert.Contains(BattleBehaviour.QUEST_SCENE, m_catalogue.Scenes);
        Assert.Contains(LostEvent, m_marketing.Calls);
        Assert.True(EventSystem.Enabled);
    }

    [Theory]
    [InlineData("team")]
    [InlineData("enemy")]
    public void A_missing_user_unit_or_enemy_record_ends_the_battle_on_the_quest_scene_with_input_on(string what)
    {
        var record = Record(2);
        if (what == "team")
            User.This()!.team!.team_list[0].user_unit_id_list[1] = 99;
        else
            record.wave1_enemy2_id = 9999;
        BattleBehaviour.battleRecord = record;
        m_catalogue.Texts[ComicScriptFile.ROOT + SCRIPT] = Script(2);
        var battle = Build();
        RunToIdle(battle);

        Assert.Contains(BattleBehaviour.QUEST_SCENE, m_catalogue.Scenes);
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("cannot go on", StringComparison.Ordinal));
        Assert.DoesNotContain("WaveEndPhase", m_phases);
        Assert.True(EventSystem.Enabled);
    }

    [Theory]
    [InlineData("../../Secret")]
    [InlineData("BG/../../x")]
    [InlineData("")]
    public void A_background_name_that_leaves_the_background_folder_is_refused(string name)
    {
        var record = Record(1);
        record.background = name;
        BattleBehaviour.battleRecord = record;
        m_catalogue.Texts[ComicScriptFile.ROOT + SCRIPT] = Script(1);
        var battle = Build();
        RunToIdle(battle);

        Assert.DoesNotContain(m_catalogue.Loads, p => p.Contains("/BG/", StringComparison.Ordinal) && p.EndsWith("BattleBG.prefab", StringComparison.Ordinal));
        Assert.Null(battle.battleBank.bgNode!.Owner.Find(WavePhase.BG_NAME));
        Assert.Equal(1, BattleBehaviour.waveCount); // the battle goes on over the field's own backdrop
    }

    // Both stages draw their sky with the scrolling shader: the material's name alone says whether it scrolls.
    [Theory]
    [InlineData("BG03", 5f, true)]
    [InlineData("BG02", 0f, false)]
    public void Only_a_scrolling_background_takes_the_scroll_speed_and_moves(string name, float whileTravelling, bool moves)
    {
        var record = Record(1);
        record.background = name;
        BattleBehaviour.battleRecord = record;
        m_catalogue.Texts[ComicScriptFile.ROOT + SCRIPT] = Script(1);
        var battle = Build();
        float seen = 0;
        var offsets = new HashSet<float>();
        Assert.True(Host.RunUntil(() =>
        {
            if (battle.GetPhase() is WaveStartPhase && battle.battleBank.bgNode!.Owner.Find(WavePhase.BG_NAME) != null)
            {
                seen = MathF.Max(seen, Background(battle).GetFloat(WavePhase.SCROLL_SPEED));
                offsets.Add(Background(battle).GetFloat(ShaderNames.OffsetParam));
            }
            return BattleBehaviour.waveCount == 1;
        }, 30));
        Assert.Equal(whileTravelling, seen);
        Assert.Equal(moves, offsets.Count > 1);
        // The template keeps its authored speed: each battle scrolls a copy.
        Assert.True(Templates.TryGet(string.Format(System.Globalization.CultureInfo.InvariantCulture, LoadBGPhase.BG_PATH, name), out var template));
        Assert.NotSame(template.GetComponent<SpriteRenderer>()!.Material, Background(battle));
    }

    private static Material Background(BattleBehaviour battle) =>
        battle.battleBank.bgNode!.Owner.Find(WavePhase.BG_NAME)!.GetComponent<SpriteRenderer>()!.Material!;

    private string[] VoiceNumbers() => m_catalogue.Loads
        .Where(p => p.StartsWith("Assets/Vorn/Sounds/Voice/", StringComparison.Ordinal))
        .Select(p => Path.GetFileNameWithoutExtension(p)).ToArray();

    /// <summary>Scripts by path, the game's registered templates, silent clips; scene changes are written down and go nowhere.</summary>
    private sealed class FlowCatalogue : IAssetCatalogue
    {
        public readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);
        public readonly List<string> Loads = [];
        public readonly List<string> Scenes = [];

        public AssetLoaderManifest? Manifest => null;

        public IEnumerator LoadAsync<T>(string path, Action<T?>? callback) where T : class
        {
            Loads.Add(path);
            object? asset = null;
            if (typeof(T) == typeof(string))
                asset = Texts.GetValueOrDefault(path);
            else if (typeof(T) == typeof(SceneObject) && Templates.TryGet(path, out var template))
                asset = template;
            else if (typeof(T) == typeof(AudioClip))
                asset = AudioClip.Silent(Path.GetFileNameWithoutExtension(path), 0.2f);
            callback?.Invoke(asset as T);
            yield break;
        }

        public IEnumerator LoadSceneAsync(string path, Action? callback)
        {
            Scenes.Add(path);
            callback?.Invoke();
            yield break;
        }

        public bool IsAssetExists(string path) => false;

        public void ReleaseTexture2D()
        {
        }

        public IEnumerator Initialize(Action? callback)
        {
            callback?.Invoke();
            yield break;
        }
    }
}
