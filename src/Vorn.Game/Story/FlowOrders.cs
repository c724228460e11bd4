using Applet;
using Battle;
using Vorn.Engine;

namespace Comic
{
    /// <summary>One step of a story script. Public fields are authored data; private fields are run state that <see cref="OnStart"/> resets.</summary>
    public abstract class Order
    {
        /// <summary>A sync order closes the batch it starts in, and the runner waits while one runs.</summary>
        public bool sync { get; protected set; }

        public virtual void OnStart()
        {
        }

        /// <summary>One update per pass; true while the order still runs.</summary>
        public virtual bool OnUpdate(ComicBehaviour cmcbeh) => false;
    }

    /// <summary>Goes on with the next order when the variable holds the value, else jumps.</summary>
    public sealed class IfOrder : Order
    {
        public int m_key;
        public int m_value;
        public int m_odridx;

        public override void OnStart() => sync = true;

        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            if (!cmcbeh.variableTable.TryGetValue(m_key, out var value) || value != m_value)
                cmcbeh.orderIndex = m_odridx;
            return false;
        }
    }

    /// <summary>Jumps unconditionally, past the other branch of an <see cref="IfOrder"/>.</summary>
    public sealed class ElseOrder : Order
    {
        public int m_odridx;

        public override void OnStart() => sync = true;

        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            cmcbeh.orderIndex = m_odridx;
            return false;
        }
    }

    /// <summary>Waits for a time, or until the finger is lifted when tapping is allowed.</summary>
    public sealed class WaitOrder : Order
    {
        public float m_time;
        public bool m_tap;
        private float m_past;

        public override void OnStart()
        {
            sync = true;
            m_past = 0;
        }

        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            if (m_tap && PentopSystem.This().IsTouched())
                return false;
            m_past += cmcbeh.gameTime;
            return m_past < m_time;
        }
    }

    /// <summary>Only closes the batch.</summary>
    public sealed class EndOrder : Order
    {
        public override void OnStart() => sync = true;
    }

    /// <summary>Goes back to the last skip point before it.</summary>
    public sealed class RewindOrder : Order
    {
        public override void OnStart() => sync = true;

        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            cmcbeh.Rewind();
            return false;
        }
    }

    /// <summary>Shows or hides the story's whole panel (a battle command hides it; the next story segment brings it back).</summary>
    public sealed class ShowUIOrder : Order
    {
        public bool m_show;

        public override void OnStart() => sync = false;

        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            cmcbeh.uiPanel?.SetActive(m_show);
            return false;
        }
    }

    /// <summary>Hands control to the battle with the phase it should run next, and breaks the script off.</summary>
    public sealed class BattleOrder : Order
    {
        public const int WAVE_START = 0;
        public const int COMMAND = 1;
        public const int RESULT = 2;

        public int m_phase;
        public bool m_fade;

        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            if (m_started)
                return !m_done;
            m_started = true;
            var battleObject = SceneObject.FindFromRoots("/" + BattleBehaviour.ROOT_NAME);
            cmcbeh.skipButton?.CloseDialog();
            if (Camera.Main is { } camera)
            {
                camera.Owner.Transform.LocalPosition = Position.CameraDefault;
                if (camera.GetComponent<CameraArea>() is { } area)
                    camera.OrthographicSize = area.cameraSize;
            }
            var battle = battleObject?.GetComponent<BattleBehaviour>();
            if (battle == null)
                return ReplayOverBackground(cmcbeh);
            switch (m_phase)
            {
                case WAVE_START:
                    battle.ShowSystemPanel(true);
                    battle.AddBattlePhaseList<WaveStartPhase>();
                    break;
                case COMMAND:
                    battle.ShowSystemPanel(true);
                    battle.AddBattlePhaseList<CommandPhase>();
                    break;
                case RESULT:
                    battle.AddBattlePhaseList<ResultPhase>();
                    break;
            }
            cmcbeh.uiPanel?.SetActive(false);
            cmcbeh.yieldBreak = true;
            return false;
        }

        private bool m_started;
        private bool m_done;

        public override void OnStart()
        {
            sync = true;
            m_started = false;
            m_done = false;
        }

        // A replay over a battle background: the background goes; with a fade the battle's music comes in under it.
        private bool ReplayOverBackground(ComicBehaviour cmcbeh)
        {
            if (cmcbeh.bgSprite != null)
                cmcbeh.bgSprite.Sprite = null;
            if (!m_fade)
                return false;
            var scenes = SceneSystem.This();
            if (m_phase == RESULT)
            {
                PlayBattleMusic();
                scenes.ScreenIn(() => m_done = true);
            }
            else
            {
                scenes.ScreenOut(() =>
                {
                    PlayBattleMusic();
                    scenes.ScreenIn(() => m_done = true);
                });
            }
            return true;
        }

        private static void PlayBattleMusic()
        {
            var master = MasterDB.This();
            if (master.Episode?.Find(ComicBehaviour.episodeID) is not { } episode)
                return;
            if (master.Battle?.Find(episode.normal_battle_id) is { } battle)
                SoundSystem.This().PlayBGM(battle.bgm, true);
        }
    }

    /// <summary>
    /// Asks for the player's or the heroine's name when the user has none yet, and sends it. The script reads the
    /// answer from the variable of that kind: 0 when the server took the name, else the refusal's status.
    /// </summary>
    public sealed class InputNameOrder : Order
    {
        public bool m_hero;
        private int m_step;
        private bool m_running;

        public override void OnStart()
        {
            sync = true;
            m_step = 0;
            m_running = true;
            var user = User.This();
            var name = m_hero ? user?.hero_name : user?.player_name;
            if (!string.IsNullOrWhiteSpace(name))
            {
                m_step = 1;
                m_running = false;
            }
        }

        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            if (m_step == 0)
            {
                m_step = 1;
                PlayerNameInputDialogBehaviour.Show(m_hero, (dialog, text) => Decide(cmcbeh, dialog, text), () => m_running = false);
                SceneSystem.This().ScreenIn(null);
            }
            return m_running;
        }

        private void Decide(ComicBehaviour cmcbeh, SceneObject dialog, string text)
        {
            if (text.Length == 0)
                return;
            var request = m_hero
                ? new UserInfoUpdateRequest { hero_name = text, player_name = null }
                : new UserInfoUpdateRequest { player_name = text, hero_name = null };
            NetworkSystem.This().CallQuietly(request, result =>
            {
                m_running = false;
                cmcbeh.variableTable[m_hero ? ComicDefine.KeyHero : ComicDefine.KeyPlayer] = result.Status;
                if (result.Status == ComicDefine.ValError)
                    cmcbeh.skipButton?.Show(false);
                // The account counts as created once the server has taken its player name, not when it was typed.
                if (result.Status == 0 && !m_hero)
                    ReportRoleCreated();
                PopupSystem.This().DestroyDialog(dialog);
            });
        }

        public const string ROLE_CREATE_KEY = "Role_create_";

        private static void ReportRoleCreated()
        {
            var key = ROLE_CREATE_KEY + ZqSDKMgr.DeviceId();
            if (Preferences.GetInt(key, 0) != 0)
                return;
            Preferences.SetInt(key, 1);
            Preferences.Save();
            ZqEvent.Role_create();
        }
    }

    /// <summary>
    /// The opening draw of the prologue, on the stage's gacha panel while the user's progress is 0; elsewhere it
    /// finishes at once. When the draw's panel has switched itself off, the screen fades to black.
    /// </summary>
    public sealed class IntroGachaOrder : Order
    {
        public const string PANEL_PATH = "IntroObject/UICanvas/GachaPanel";

        private SceneObject? m_panel;
        private bool m_running;
        private bool m_fading;

        public override void OnStart()
        {
            sync = true;
            m_running = false;
            m_fading = false;
            m_panel = SceneObject.FindFromRoots(PANEL_PATH);
            if (m_panel is not { ActiveInHierarchy: true } || User.This()?.progress_value != 0)
            {
                m_panel = null;
                return;
            }
            m_running = IntroGacha.Start(m_panel);
            if (!m_running)
                m_panel = null;
        }

        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            if (m_panel != null && m_panel.IsAlive && m_panel.ActiveInHierarchy)
                return m_running;
            if (m_panel != null)
            {
                m_panel = null;
                m_fading = true;
                SceneSystem.This().FadeOut(Color.Black, () => m_running = false);
            }
            return m_fading && m_running;
        }
    }
}

/// <summary>The prologue's opening draw, as the story's order starts it on the stage's gacha panel.</summary>
public static class IntroGacha
{
    /// <summary>Starts the draw on the panel; false when the panel has no draw to run.</summary>
    public static bool Start(SceneObject panel)
    {
        if (panel.GetComponent<IntroGachaPanel>() is not { } draw)
        {
            Log.Warning("IntroGachaOrder: the gacha panel has no draw; the script goes on without it");
            return false;
        }
        draw.OnStart();
        return true;
    }
}

namespace Comic
{
    /// <summary>An order that starts one stage load in its first update and finishes when the load calls back.</summary>
    public abstract class LoadingOrder : Order
    {
        private bool m_loading;
        private bool m_done;

        public override void OnStart()
        {
            sync = true;
            m_loading = false;
            m_done = false;
        }

        /// <summary>Starts the load; <paramref name="done"/> is called once it has arrived.</summary>
        protected abstract void Begin(ComicBehaviour cmcbeh, Action done);

        public sealed override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            if (!m_loading)
            {
                m_loading = true;
                Begin(cmcbeh, () => m_done = true);
            }
            return !m_done;
        }
    }

    /// <summary>Shows a background picture; finishes once it is set.</summary>
    public sealed class LoadBGOrder : LoadingOrder
    {
        [AssetPath]
        public string m_name = "";

        protected override void Begin(ComicBehaviour cmcbeh, Action done) => cmcbeh.LoadBG(m_name, done);
    }
}
