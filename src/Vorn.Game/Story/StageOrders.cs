using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Comic
{
    /// <summary>
    /// An order that runs for <c>m_time</c> seconds of story time: t grows from 0 to 1 and the order finishes in
    /// the update that reaches 1, after applying it. A time of 0 applies the end state at once.
    /// </summary>
    public abstract class TimedOrder : Order
    {
        public float m_time;
        private float m_past;
        private bool m_first;

        public override void OnStart()
        {
            sync = false;
            m_past = 0;
            m_first = true;
        }

        /// <summary>True in the order's first update.</summary>
        protected bool First => m_first;

        /// <summary>True when a finger lift may end the order at once.</summary>
        protected virtual bool Tappable => false;

        public sealed override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            m_past += cmcbeh.gameTime;
            float t = m_time <= 0 ? 1 : Math.Min(1, m_past / m_time);
            if (Tappable && PentopSystem.This().IsTouched())
                t = 1;
            bool running = Step(cmcbeh, t) && t < 1;
            m_first = false;
            return running;
        }

        /// <summary>One update at t; false ends the order early.</summary>
        protected abstract bool Step(ComicBehaviour cmcbeh, float t);

        /// <summary>The actor, or none after one log line, so that an order on a missing actor ends instead of waiting.</summary>
        protected static ComicUnit? Actor(ComicBehaviour cmcbeh, int ucid)
        {
            var unit = cmcbeh.GetUnit(ucid);
            if (unit?.unitObject == null)
                Log.Error($"{ucid}が見つかりません。");
            return unit?.unitObject == null ? null : unit;
        }
    }

    /// <summary>Scales an actor to the end scale times its own scale factor.</summary>
    public sealed class ScaleUnitOrder : TimedOrder
    {
        public int m_ucid;
        public Vector3 m_endscl;
        private Vector3 m_start;

        protected override bool Step(ComicBehaviour cmcbeh, float t)
        {
            if (Actor(cmcbeh, m_ucid) is not { } unit)
                return false;
            var node = unit.unitObject!.Transform;
            if (First)
                m_start = node.LocalScale;
            node.LocalScale = Vector3.Lerp(m_start, m_endscl * unit.offset.X, t);
            return true;
        }
    }

    /// <summary>Moves the main camera; its depth never changes.</summary>
    public sealed class MoveCameraOrder : TimedOrder
    {
        public Vector3 m_endpos;
        public bool m_tap;
        private Vector3 m_start;

        protected override bool Tappable => m_tap;

        protected override bool Step(ComicBehaviour cmcbeh, float t)
        {
            if (Camera.Main is not { } camera)
                return false;
            var node = camera.Owner.Transform;
            if (First)
                m_start = node.LocalPosition;
            var end = m_endpos with { Z = m_start.Z };
            node.LocalPosition = Vector3.Lerp(m_start, end, t);
            return true;
        }
    }

    /// <summary>Zooms the main camera to a factor of its fitted size.</summary>
    public sealed class ZoomCameraOrder : TimedOrder
    {
        public float m_zoom;
        public bool m_tap;
        private float m_from;
        private float m_to;

        protected override bool Tappable => m_tap;

        protected override bool Step(ComicBehaviour cmcbeh, float t)
        {
            if (Camera.Main is not { } camera)
                return false;
            if (First)
            {
                m_from = camera.OrthographicSize;
                m_to = (camera.GetComponent<CameraArea>()?.cameraSize ?? CameraArea.BASE_SIZE) * m_zoom;
            }
            camera.OrthographicSize = m_from + (m_to - m_from) * t;
            return true;
        }
    }

    /// <summary>An actor jumps: a rise and a fall of <c>m_time</c> seconds each, landing where it started.</summary>
    public sealed class JumpUnitOrder : Order
    {
        public int m_ucid;
        public float m_xps;
        public float m_yps;
        public float m_time;

        private bool m_falling;
        private float m_past;
        private float m_rate;
        private float m_ground;
        private Vector3 m_start;
        private Vector3 m_end;

        public override void OnStart()
        {
            sync = false;
            m_falling = false;
            m_past = 0;
            m_rate = 1;
        }

        private static float SmoothStep(float a, float b, float u)
        {
            u = Math.Clamp(u, 0, 1);
            return a + (b - a) * (3 * u * u - 2 * u * u * u);
        }

        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            var node = cmcbeh.GetUnit(m_ucid)?.unitObject?.Transform;
            if (node == null)
            {
                var text = string.Format("存在しないユニットをジャンプさせている[{0}]", m_ucid);
                ZvEvent.app_error(text, ZvEvent.errorCode.DEF);
                Log.Error(text);
                return false;
            }
            if (m_past == 0)
            {
                var p = node.LocalPosition;
                m_start = p;
                if (!m_falling)
                {
                    m_end = new Vector3(p.X + m_xps * 0.5f, p.Y + m_yps, p.Z);
                    m_ground = p.Y;
                }
                else
                {
                    m_end = new Vector3(p.X + m_xps * 0.5f, m_ground - m_yps, p.Z);
                }
            }
            float tau = m_time <= 0 ? 1 : m_past / m_time;
            m_past += cmcbeh.gameTime;
            node.LocalPosition = new Vector3(m_start.X + (m_end.X - m_start.X) * Math.Clamp(tau, 0, 1),
                SmoothStep(m_start.Y, m_end.Y, tau * m_rate), m_end.Z);
            if (m_past < m_time)
                return true;
            if (!m_falling)
            {
                m_falling = true;
                m_past = 0;
                m_rate = 0.5f;
                return true;
            }
            node.LocalPosition = new Vector3(m_end.X, m_ground, m_end.Z);
            return false;
        }
    }

    /// <summary>Loads an actor, names it and parks it off stage at its own scale; finishes once it is there.</summary>
    public sealed class LoadUnitOrder : LoadingOrder
    {
        public int m_unitid;
        public int m_cstmid;
        public string m_name = "";
        public Vector2 m_ofs;

        protected override void Begin(ComicBehaviour cmcbeh, Action done) => cmcbeh.LoadUnit(m_unitid, m_cstmid, unit =>
        {
            unit.offset = m_ofs;
            unit.name = m_name;
            unit.sign = m_name;
            var node = unit.unitObject!.Transform;
            node.LocalPosition = new Vector3(0, 10000, 0);
            node.LocalScale = new Vector3(m_ofs.X, m_ofs.X, 1);
            done();
        });
    }
}
