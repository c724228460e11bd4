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

        public override void OnStart() => sync = true;

        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            var battleObject = SceneObject.FindFromRoots("/" + BattleBehaviour.ROOT_NAME);
            var battle = battleObject?.GetComponent<BattleBehaviour>();
            if (battle == null)
            {
                // A replay over a battle background: the background goes and the story goes on.
                if (cmcbeh.bgSprite != null)
                    cmcbeh.bgSprite.Sprite = null;
                return false;
            }
            if (Camera.Main is { } camera && camera.GetComponent<CameraArea>() is { } area)
                camera.OrthographicSize = area.cameraSize;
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
    }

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
