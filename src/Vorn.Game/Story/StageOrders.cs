/*
 * Holds the story orders that change the stage: actors, background, items, effects, camera, fades,
 * sound and splashes. OnStart resets an order's run state and sets its sync flag, then OnUpdate is
 * called once per pass until it returns false. TimedOrder turns story time into t for Step,
 * InstantOrder calls Act once, and LoadingOrder waits for a callback. Orders meet through
 * ComicBehaviour, where actors, items and effects are found by id or slot, so a load must finish
 * before an order uses what it brings; loading orders are sync for that reason.
 */
using System.Collections;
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
        /// <summary>
        /// Cleared after the first Step and not in OnStart, so Step can take its start values from
        /// the stage as earlier orders left it.
        /// </summary>
        private bool m_first;

        /// <summary>
        /// The same order object runs again when the script goes back, so the run state must be
        /// reset here and not just at construction.
        /// </summary>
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
            // Time is added before Step, so the first update already moves. With m_time 2 and
            // passes of 0.5 seconds, t runs 0.25, 0.5, 0.75, 1 and the order takes four updates.
            m_past += cmcbeh.gameTime;
            // The test for 0 also keeps the division below from running on a zero time.
            float t = m_time <= 0 ? 1 : Math.Min(1, m_past / m_time);
            // A tap sets t to 1 instead of returning, so Step still applies the end state and a
            // skipped move ends at the same place as a full one.
            if (Tappable && PentopSystem.This().IsTouched())
                t = 1;
            // Step must stand before the test of t: the other way round, && would leave out the
            // Step at t = 1 and the end state would not be applied.
            bool running = Step(cmcbeh, t) && t < 1;
            m_first = false;
            return running;
        }

        /// <summary>One update at t; false ends the order early.</summary>
        protected abstract bool Step(ComicBehaviour cmcbeh, float t);

        /// <summary>The actor, or none after one log line, so that an order on a missing actor ends instead of waiting.</summary>
        protected static ComicUnit? Actor(ComicBehaviour cmcbeh, int ucid)
        {
            // Looked up anew on each call, so a model that disappears while an order runs ends
            // that order too.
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
            // The X of the actor's offset is its own scale factor. An end scale of (1.2, 1.2, 1)
            // on an actor with factor 0.8 gives (0.96, 0.96, 0.8).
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
            // The authored Z is replaced by the camera's own, so a script cannot push the camera
            // through the stage's layers.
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
                // The factor applies to the fitted size and not to the current one, so zooms do
                // not multiply: 0.5 followed by 1 returns to the fitted view. A smaller
                // orthographic size shows less of the stage, so factors below 1 zoom in.
                m_to = (camera.GetComponent<CameraArea>()?.cameraSize ?? CameraArea.BASE_SIZE) * m_zoom;
            }
            camera.OrthographicSize = m_from + (m_to - m_from) * t;
            return true;
        }
    }

    /// <summary>An actor jumps: a rise and a fall of <c>m_time</c> seconds each, landing where it started.</summary>
    public sealed class JumpUnitOrder : Order
    {
        /// <summary>
        /// The jump runs in two halves that share OnUpdate, told apart by m_falling. Only the
        /// height returns to its start; each half adds m_xps * 0.5 to x, measured from where that
        /// half began.
        /// </summary>
        public int m_ucid;
        public float m_xps;
        public float m_yps;
        public float m_time;

        private bool m_falling;
        private float m_past;
        /// <summary>
        /// Share of the ease curve that a half runs through: all of it for the rise, the first half
        /// of it for the fall.
        /// </summary>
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
            // Clamped because tau can pass 1 in a long pass. The curve is flat at both ends and
            // gives exactly half of the way at u = 0.5, which the fall relies on.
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
            // Each half begins with m_past at 0, so the start and end points are taken afresh for
            // the rise and again at the top.
            if (m_past == 0)
            {
                var p = node.LocalPosition;
                m_start = p;
                if (!m_falling)
                {
                    m_end = new Vector3(p.X + m_xps * 0.5f, p.Y + m_yps, p.Z);
                    // The ground is stored in the rise only; by the fall the actor's height is
                    // that of the peak.
                    m_ground = p.Y;
                }
                else
                {
                    // The target lies as far below the ground as the peak is above it. With ground
                    // 0 and m_yps 100 the fall aims from 100 to -100, but at rate 0.5 it stops
                    // halfway on the curve, at 0. The actor thus speeds up all the way down and
                    // does not slow before landing.
                    m_end = new Vector3(p.X + m_xps * 0.5f, m_ground - m_yps, p.Z);
                }
            }
            // Taken before the time is added, so a half starts exactly at its start point. With
            // m_time 0, tau is 1 at once: the first update shows the peak and the second lands.
            float tau = m_time <= 0 ? 1 : m_past / m_time;
            m_past += cmcbeh.gameTime;
            node.LocalPosition = new Vector3(m_start.X + (m_end.X - m_start.X) * Math.Clamp(tau, 0, 1),
                SmoothStep(m_start.Y, m_end.Y, tau * m_rate), m_end.Z);
            if (m_past < m_time)
                return true;
            if (!m_falling)
            {
                // Resetting m_past starts the fall, whose points are taken in the next update.
                m_falling = true;
                m_past = 0;
                m_rate = 0.5f;
                return true;
            }
            // Sets the landing point exactly, since the last curve step was computed before the
            // time ran out and is still above the ground.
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
        /// <summary>
        /// Not a plain position: X is the actor's scale factor, used again by ScaleUnitOrder, and Y
        /// is the height that PositUnitOrder and absolute moves add.
        /// </summary>
        public Vector2 m_ofs;

        protected override void Begin(ComicBehaviour cmcbeh, Action done) => cmcbeh.LoadUnit(m_unitid, m_cstmid, unit =>
        {
            unit.offset = m_ofs;
            unit.name = m_name;
            // RenameOrder later changes name alone, so sign keeps the name given at loading.
            unit.sign = m_name;
            var node = unit.unitObject!.Transform;
            node.LocalPosition = new Vector3(0, 10000, 0);
            node.LocalScale = new Vector3(m_ofs.X, m_ofs.X, 1);
            // Called last: it ends the wait of this sync order, and the orders after it read the
            // offset and the names set above.
            done();
        });
    }
}

namespace Comic
{
    /// <summary>An order that acts once and finishes in its first update.</summary>
    public abstract class InstantOrder : Order
    {
        /// <summary>
        /// Not sync, so the order shares its batch with the ones around it and the script does not
        /// stop for it.
        /// </summary>
        public override void OnStart() => sync = false;

        public sealed override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            Act(cmcbeh);
            return false;
        }

        /// <summary>
        /// The order is finished when this returns, whether or not it found what it was to act on.
        /// </summary>
        protected abstract void Act(ComicBehaviour cmcbeh);

        /// <summary>The loaded actor, or none after one log line.</summary>
        protected static ComicUnit? Actor(ComicBehaviour cmcbeh, int ucid)
        {
            var unit = cmcbeh.GetUnit(ucid);
            if (unit?.unitObject != null)
                return unit;
            Log.Error($"{ucid}が見つかりません。");
            return null;
        }
    }

    /// <summary>Clears the message window, then shows or hides it.</summary>
    public sealed class ShowWindowOrder : InstantOrder
    {
        public bool m_show;

        protected override void Act(ComicBehaviour cmcbeh)
        {
            // Cleared in both cases, so a window shown later does not open with old text.
            cmcbeh.messagePanel?.Clear();
            // The window is found by its name under the story panel, so renaming that node would
            // leave it as it is without any log line.
            cmcbeh.uiPanel?.Find("MessagePanel")?.SetActive(m_show);
        }
    }

    /// <summary>Fades an actor's body colour; an end alpha of exactly 0 takes the model off the stage.</summary>
    public sealed class ShowUnitOrder : TimedOrder
    {
        public int m_ucid;
        public string m_emo = "";
        public Color m_bgnclr;
        public Color m_endclr;

        protected override bool Step(ComicBehaviour cmcbeh, float t)
        {
            if (Actor(cmcbeh, m_ucid) is not { } unit)
                return false;
            if (First)
            {
                // An earlier fade to alpha 0 may have switched the model off, so it must be on
                // before the emotion is set.
                unit.unitObject!.SetActive(true);
                TalkOrder.SetEmotion(unit, m_emo);
            }
            // The fade begins at the authored colour, not at the actor's current one, so an actor
            // that already shows jumps to m_bgnclr first.
            var c = Color.Lerp(m_bgnclr, m_endclr, t);
            unit.color = c;
            if (c.A == 0)
                unit.unitObject!.SetActive(false);
            return true;
        }
    }

    /// <summary>Places an actor (transparent) at a spot, its vertical offset added.</summary>
    public sealed class PositUnitOrder : InstantOrder
    {
        public int m_ucid;
        public Vector2 m_pos;

        protected override void Act(ComicBehaviour cmcbeh)
        {
            if (Actor(cmcbeh, m_ucid) is not { } unit)
                return;
            // Placing leaves the actor invisible; a ShowUnitOrder has to follow to fade it in.
            unit.color = Color.Clear;
            unit.unitNode!.LocalPosition = new Vector3(m_pos.X, m_pos.Y + unit.offset.Y, 0);
        }
    }

    /// <summary>Moves an actor to a place (its vertical offset added) or by a distance.</summary>
    public sealed class MoveUnitOrder : TimedOrder
    {
        public int m_ucid;
        public Vector3 m_endpos;
        public bool m_abs;
        private Vector3 m_start;
        private Vector3 m_end;

        protected override bool Step(ComicBehaviour cmcbeh, float t)
        {
            if (Actor(cmcbeh, m_ucid) is not { } unit)
                return false;
            var node = unit.unitNode!;
            if (First)
            {
                m_start = node.LocalPosition;
                // An absolute target needs the actor's vertical offset, while a relative one
                // starts from a position that already contains it. With offset -50, an absolute
                // (100, 0, 0) ends at (100, -50, 0); a relative one from (200, -50, 0) ends at
                // (300, -50, 0).
                m_end = m_abs ? new Vector3(m_endpos.X, m_endpos.Y + unit.offset.Y, m_endpos.Z) : m_start + m_endpos;
            }
            node.LocalPosition = Vector3.Lerp(m_start, m_end, t);
            return true;
        }
    }

    /// <summary>Sways an actor for a while, or with no time until a <see cref="SwayStopOrder"/>.</summary>
    public sealed class SwayUnitOrder : TimedOrder
    {
        public int m_ucid;
        public float m_swaylen;
        public float m_swayspd;
        /// <summary>
        /// Kept from the first update so that the stop goes to the very actor that was set swaying,
        /// without another lookup.
        /// </summary>
        private ComicUnit? m_unit;

        protected override bool Step(ComicBehaviour cmcbeh, float t)
        {
            if (First)
            {
                m_unit = Actor(cmcbeh, m_ucid);
                if (m_unit == null)
                    return false;
                m_unit.StartSway(m_swaylen, m_swayspd);
                // With no time t is 1 in this very update, so without this return the sway would
                // be stopped as soon as it had started.
                if (m_time <= 0)
                    return false;
            }
            if (t >= 1)
                m_unit?.StopSway();
            return true;
        }
    }

    /// <summary>
    /// Ends a sway that was started without a time. It can also cut a timed one short; that order
    /// still runs out its time and then stops the actor once more.
    /// </summary>
    public sealed class SwayStopOrder : InstantOrder
    {
        public int m_ucid;

        protected override void Act(ComicBehaviour cmcbeh) => Actor(cmcbeh, m_ucid)?.StopSway();
    }

    /// <summary>Tints an actor's body and emotion icon, keeping the body's alpha.</summary>
    public sealed class TintUnitOrder : InstantOrder
    {
        public int m_ucid;
        public Color m_color;

        protected override void Act(ComicBehaviour cmcbeh)
        {
            // Keeping the alpha means that tinting an actor which is faded out does not make it
            // appear.
            if (Actor(cmcbeh, m_ucid) is { } unit)
                unit.SetColors(m_color with { A = unit.color.A });
        }
    }

    /// <summary>Brings an actor in front of the others.</summary>
    public sealed class ForeUnitOrder : InstantOrder
    {
        public int m_ucid;

        protected override void Act(ComicBehaviour cmcbeh) => Actor(cmcbeh, m_ucid)?.unitObject!.SetAsLastSibling();
    }

    /// <summary>Sets an actor's body animation, unless it already plays.</summary>
    public sealed class AnimeOrder : InstantOrder
    {
        public int m_ucid;
        public string m_emo = "";

        protected override void Act(ComicBehaviour cmcbeh)
        {
            if (Actor(cmcbeh, m_ucid) is { } unit)
                TalkOrder.SetEmotion(unit, m_emo);
        }
    }

    /// <summary>Changes the name an actor speaks under.</summary>
    public sealed class RenameOrder : InstantOrder
    {
        public int m_ucid;
        public string m_name = "";

        protected override void Act(ComicBehaviour cmcbeh)
        {
            // Leaves sign as LoadUnitOrder set it.
            if (Actor(cmcbeh, m_ucid) is { } unit)
                unit.name = m_name;
        }
    }

    /// <summary>Switches the glitch on an actor's model on or off.</summary>
    public sealed class NoiseUnitOrder : InstantOrder
    {
        public int m_ucid;
        public bool m_onoff;

        protected override void Act(ComicBehaviour cmcbeh)
        {
            if (Actor(cmcbeh, m_ucid)?.unitObject is not { } model)
                return;
            // The component itself is the on/off state. Looking it up first keeps a repeated "on"
            // from adding a second glitch and makes an "off" without one do nothing.
            var glitch = model.GetComponent<ComicGlitch>();
            if (m_onoff && glitch == null)
                model.AddComponent<ComicGlitch>();
            else if (!m_onoff && glitch != null)
                model.RemoveComponent(glitch);
        }
    }

    /// <summary>
    /// Shows an emotion icon over an actor in three updates (clear, play, then follow the body's colour); an empty
    /// icon only clears it.
    /// </summary>
    public sealed class ShowIconOrder : Order
    {
        public const float COLOR_FOLLOW_TIME = 0.7f;

        public int m_ucid;
        public string m_icon = "";
        public Vector2 m_pos;
        public float m_scl;
        private int m_step;

        public override void OnStart()
        {
            sync = false;
            m_step = 0;
        }

        /// <summary>
        /// With an icon set, the first update clears the old one, the second shows and places the
        /// new one, and the third starts the colour routine and finishes.
        /// </summary>
        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            var unit = cmcbeh.GetUnit(m_ucid);
            if (unit?.unitObject == null)
            {
                Log.Error($"{m_ucid}が見つかりません。");
                return false;
            }
            if (m_icon.Length == 0)
            {
                unit.ResetIcon();
                Place(unit);
                return false;
            }
            switch (m_step++)
            {
                case 0:
                    unit.ResetIcon();
                    return true;
                case 1:
                    unit.ShowIcon(m_icon);
                    Place(unit);
                    return true;
                default:
                    // The routine runs on the story object and outlives this order, so the script
                    // goes on while the icon still follows the body.
                    cmcbeh.StartRoutine(FollowBody(unit));
                    return false;
            }
        }

        private void Place(ComicUnit unit)
        {
            // A scale of 0 leaves the icon's position and size as they are, so m_pos has no effect
            // without a scale.
            if (m_scl == 0 || unit.iconObject == null)
                return;
            unit.iconObject.Transform.LocalPosition = new Vector3(m_pos.X, m_pos.Y, 0);
            unit.iconObject.Transform.LocalScale = new Vector3(m_scl, m_scl, 1);
        }

        /// <summary>
        /// Copies the colour each frame so that an icon shown during a ShowUnitOrder fades along
        /// with its actor. It counts the engine's frame time, not story time, and later changes to
        /// the body's colour are not followed.
        /// </summary>
        private static IEnumerator FollowBody(ComicUnit unit)
        {
            for (float past = 0; past < COLOR_FOLLOW_TIME; past += Time.DeltaTime)
            {
                unit.iconColor = unit.color;
                yield return null;
            }
            // One more copy once the time is up, so the icon ends on the colour the body has at
            // that moment.
            unit.iconColor = unit.color;
        }
    }

    /// <summary>Fades the background picture's colour.</summary>
    public sealed class ShowBGOrder : TimedOrder
    {
        public Color m_bgnclr;
        public Color m_endclr;

        protected override bool Step(ComicBehaviour cmcbeh, float t)
        {
            if (cmcbeh.bgSprite == null)
                return false;
            // At alpha 0 the background stays active with its picture, unlike an actor in
            // ShowUnitOrder, so a later order can fade it in again.
            cmcbeh.bgSprite.Color = Color.Lerp(m_bgnclr, m_endclr, t);
            return true;
        }
    }

    /// <summary>
    /// Moves the background from where it stands in the first update to a local position. The
    /// authored Z is used as well, whereas MoveCameraOrder keeps the depth.
    /// </summary>
    public sealed class MoveBGOrder : TimedOrder
    {
        public Vector3 m_endpos;
        private Vector3 m_start;

        protected override bool Step(ComicBehaviour cmcbeh, float t)
        {
            if (cmcbeh.bgSprite?.Transform is not { } node)
                return false;
            if (First)
                m_start = node.LocalPosition;
            node.LocalPosition = Vector3.Lerp(m_start, m_endpos, t);
            return true;
        }
    }

    /// <summary>Scales the background to a little more than the end scale, so its edges never show.</summary>
    public sealed class ScaleBGOrder : TimedOrder
    {
        public const float MARGIN = 0.055f;

        public Vector3 m_endscl;
        private Vector3 m_start;

        protected override bool Step(ComicBehaviour cmcbeh, float t)
        {
            if (cmcbeh.bgSprite?.Transform is not { } node)
                return false;
            if (First)
                m_start = node.LocalScale;
            // The margin is added, not multiplied: an end scale of 1 becomes 1.055 and one of 2
            // becomes 2.055. Z takes no margin.
            node.LocalScale = Vector3.Lerp(m_start, new Vector3(m_endscl.X + MARGIN, m_endscl.Y + MARGIN, m_endscl.Z), t);
            return true;
        }
    }

    /// <summary>Shows the solid layer and fades it up in a colour.</summary>
    public sealed class SolidInOrder : TimedOrder
    {
        public Color m_color;

        protected override bool Step(ComicBehaviour cmcbeh, float t)
        {
            if (cmcbeh.solidSprite is not { } solid)
                return false;
            if (First)
                solid.Owner.SetActive(true);
            // The alpha in m_color is ignored; the layer runs from transparent to fully opaque
            // with t.
            solid.Color = m_color with { A = t };
            return true;
        }
    }

    /// <summary>Fades the solid layer away and hides it.</summary>
    public sealed class SolidOutOrder : TimedOrder
    {
        private Color m_from;

        protected override bool Step(ComicBehaviour cmcbeh, float t)
        {
            if (cmcbeh.solidSprite is not { } solid)
                return false;
            if (First)
                m_from = solid.Color;
            // Only the red, green and blue of the layer's colour are kept. The alpha runs down
            // from 1 whatever it was before, so a half-transparent layer first jumps towards
            // opaque.
            solid.Color = m_from with { A = 1 - t };
            if (t >= 1)
                solid.Owner.SetActive(false);
            return true;
        }
    }

    /// <summary>Loads an item picture into a slot, with its offset and scale factor.</summary>
    public sealed class LoadItemOrder : LoadingOrder
    {
        public int m_slot;
        [AssetPath]
        public string m_name = "";
        public Vector3 m_ofs;
        public float m_scl;

        protected override void Begin(ComicBehaviour cmcbeh, Action done) => cmcbeh.LoadItem(m_slot, m_name, item =>
        {
            // Both values are only stored on the item here, before done lets the script reach the
            // orders that show or move it.
            item.offset = m_ofs;
            item.scale = m_scl;
            done();
        });
    }

    /// <summary>An order on an item slot; a slot never loaded ends it with one log line.</summary>
    public abstract class ItemOrder : TimedOrder
    {
        /// <summary>
        /// Must name a slot that a LoadItemOrder has filled earlier in the script.
        /// </summary>
        public int m_slotid;

        protected override bool Step(ComicBehaviour cmcbeh, float t)
        {
            if (cmcbeh.GetItem(m_slotid) is not { } item)
            {
                Log.Error($"{GetType().Name}: no item in slot {m_slotid}");
                return false;
            }
            // Calls the overload below, which subclasses fill in. It returns nothing, so once the
            // item is there the order runs its whole time.
            Step(item, t);
            return true;
        }

        protected abstract void Step(ComicItem item, float t);
    }

    /// <summary>
    /// Puts the item at its place and scale in the first update, then blends between two authored
    /// colours. An item without a picture is still placed, and the order still takes its full time.
    /// </summary>
    public sealed class ShowItemOrder : ItemOrder
    {
        public Vector3 m_pos;
        public float m_scl;
        public Color m_bgnclr;
        public Color m_endclr;

        protected override void Step(ComicItem item, float t)
        {
            if (First)
            {
                item.SetPosition(m_pos);
                item.SetScale(m_scl);
            }
            if (item.spriter != null)
                item.spriter.Color = Color.Lerp(m_bgnclr, m_endclr, t);
        }
    }

    /// <summary>Moves an item to a plain local position (its offset is not added).</summary>
    public sealed class MoveItemOrder : ItemOrder
    {
        public Vector3 m_endpos;
        private Vector3 m_start;

        protected override void Step(ComicItem item, float t)
        {
            // Leaves only this step; the base class still reports success, so the order waits out
            // its time without moving anything.
            if (item.itemNode is not { } node)
                return;
            if (First)
                m_start = node.LocalPosition;
            node.LocalPosition = Vector3.Lerp(m_start, m_endpos, t);
        }
    }

    /// <summary>Loads an effect into a slot, in front of the actors or (bias below 0) behind them, switched off at its place.</summary>
    public sealed class LoadEffectOrder : LoadingOrder
    {
        public int m_slot;
        [AssetPath]
        public string m_name = "";
        public Vector3 m_xyz;
        public int m_bias;

        protected override void Begin(ComicBehaviour cmcbeh, Action done) => cmcbeh.LoadEffect(m_slot, m_name, effect =>
        {
            // A load can arrive without an effect. The set-up is then skipped, but done below must
            // still be called, or this sync order would hold the script for good.
            if (effect != null)
            {
                if (m_bias < 0 && cmcbeh.backEffectNode != null)
                {
                    effect.SetParent(cmcbeh.backEffectNode);
                    // The lookup takes a full asset path, while m_name is relative to
                    // "Assets/Vorn/".
                    if (Battle.BattleEffectTemplates.Names("Assets/Vorn/" + m_name))
                        cmcbeh.StageParticles(effect, behind: true);
                }
                // Stays off until a PlayEffectOrder names the same slot.
                effect.SetActive(false);
                // Set after the change of parent, because a local position counts from the parent
                // the effect ends up under.
                effect.Transform.LocalPosition = m_xyz;
            }
            done();
        }, camera: false);
    }

    /// <summary>Loads an effect into a slot on the main camera, switched off in front of it.</summary>
    public sealed class LoadCameraEffect : LoadingOrder
    {
        public int m_slot;
        [AssetPath]
        public string m_name = "";

        protected override void Begin(ComicBehaviour cmcbeh, Action done) => cmcbeh.LoadEffect(m_slot, m_name, effect =>
        {
            if (effect != null)
            {
                effect.SetActive(false);
                // Local to the camera, so the effect moves along with every MoveCameraOrder.
                effect.Transform.LocalPosition = new Vector3(0, 0, 5);
            }
            done();
        }, camera: true);
    }

    /// <summary>
    /// Plays a loaded effect by switching its object on. The slot lookup is shared with
    /// StopEffectOrder; an empty slot gives a log line and nothing else happens.
    /// </summary>
    public sealed class PlayEffectOrder : InstantOrder
    {
        public int m_slot;

        protected override void Act(ComicBehaviour cmcbeh) => Effect(cmcbeh, m_slot)?.SetActive(true);

        internal static SceneObject? Effect(ComicBehaviour cmcbeh, int slot)
        {
            var effect = cmcbeh.GetEffect(slot);
            if (effect == null)
                Log.Error($"no effect in slot {slot}");
            return effect;
        }
    }

    /// <summary>
    /// Switches the effect's object off but leaves it in its slot, so a later PlayEffectOrder can
    /// switch it on again without another load.
    /// </summary>
    public sealed class StopEffectOrder : InstantOrder
    {
        public int m_slot;
        public bool m_clear;

        protected override void Act(ComicBehaviour cmcbeh) => PlayEffectOrder.Effect(cmcbeh, m_slot)?.SetActive(false);
    }

    /// <summary>Loads a rule-transition mask; finishes once it is stored.</summary>
    public sealed class LoadRuleOrder : LoadingOrder
    {
        [AssetPath]
        public string m_name = "";

        protected override void Begin(ComicBehaviour cmcbeh, Action done) => cmcbeh.LoadRuleSprite(m_name, done);
    }

    /// <summary>A transition through a mask picture: in runs "_Alpha" from 1 to 0, out from 0 to 1 in a colour.</summary>
    public sealed class RuleFadeOrder : TimedOrder
    {
        [AssetPath]
        public string m_name = "";
        public bool m_inout;
        public Color m_color;
        private float m_from;
        private float m_to;

        protected override bool Step(ComicBehaviour cmcbeh, float t)
        {
            if (First)
            {
                // The name must be one that a LoadRuleOrder has stored. If it is missing, the mask
                // is null and the image loses its picture, but the transition still runs its time.
                if (!cmcbeh.ruleSprites.TryGetValue(m_name, out var mask))
                    Log.Error($"RuleFadeOrder: the mask {m_name} was never loaded");
                if (cmcbeh.ruleImage != null)
                    cmcbeh.ruleImage.Sprite = mask;
                if (m_inout)
                {
                    (m_from, m_to) = (1, 0);
                }
                else
                {
                    // The colour is set on the way out only; a transition in keeps the one the
                    // material already has, so it normally opens from the colour that closed the
                    // screen.
                    cmcbeh.ruleMaterial.SetColor("_Color", m_color);
                    (m_from, m_to) = (0, 1);
                }
            }
            // A quarter of the way through, a transition in has the value 0.75 and one out has
            // 0.25.
            cmcbeh.ruleMaterial.SetFloat(ComicBehaviour.RULE_ALPHA, m_from + (m_to - m_from) * t);
            return true;
        }
    }

    /// <summary>Fades the screen in (true) or out in a colour; runs until the fade is done.</summary>
    public sealed class FadeOrder : Order
    {
        public bool m_inout;
        public Color m_color;
        public float m_time;
        private bool m_started;
        private bool m_done;

        /// <summary>
        /// Not sync although the order takes time, so other orders of the batch can run during the
        /// fade.
        /// </summary>
        public override void OnStart()
        {
            sync = false;
            m_started = false;
            m_done = false;
        }

        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            if (!m_started)
            {
                m_started = true;
                var scenes = SceneSystem.This();
                // A time of 0 or less leaves the scene system's current change time in force.
                if (m_time > 0)
                    scenes.SetChangeTime(m_time);
                if (m_inout)
                    scenes.FadeIn(m_color, () => m_done = true);
                else
                    scenes.FadeOut(m_color, () => m_done = true);
            }
            // The end is told by the fade's callback and not by counting m_time, so the order
            // cannot finish before the fade does.
            return !m_done;
        }
    }

    /// <summary>
    /// Hands the shake to the story's shaker and finishes in the same update, whatever m_time says.
    /// A script that should stand still during the shake needs a WaitOrder of its own.
    /// </summary>
    public sealed class ShakeViewOrder : InstantOrder
    {
        public int m_bits;
        public float m_powx;
        public float m_powy;
        public float m_span;
        public float m_time;

        protected override void Act(ComicBehaviour cmcbeh) => cmcbeh.comicShaker.Shake(m_bits, m_powx, m_powy, m_span, m_time);
    }

    /// <summary>Adds a sepia, monochrome or negative pass to the main camera, or removes them all.</summary>
    public sealed class PostEffectOrder : InstantOrder
    {
        public const int c_none = 0;
        public const int c_sepia = 1;
        public const int c_monochro = 2;
        public const int c_negaposi = 3;

        public int m_type;

        protected override void Act(ComicBehaviour cmcbeh)
        {
            if (Camera.Main?.GetComponent<ComicPostEffect>() is not { } post)
                return;
            // A type outside the four constants changes nothing.
            switch (m_type)
            {
                case c_none:
                    post.RemoveCommandBuffer();
                    break;
                case c_sepia:
                    post.AddMonotoneCommand(ComicPostEffect.c_sepia_r, ComicPostEffect.c_sepia_g, ComicPostEffect.c_sepia_b);
                    break;
                case c_monochro:
                    // Monochrome is the same pass as sepia, with equal weights for the three
                    // colour channels instead of the sepia ones.
                    post.AddMonotoneCommand(1, 1, 1);
                    break;
                case c_negaposi:
                    post.AddNegaPosiCommand();
                    break;
            }
        }
    }

    /// <summary>
    /// Starts music by its id and finishes at once; the sound system plays it, so it goes on across
    /// later orders.
    /// </summary>
    public sealed class PlayBGMOrder : InstantOrder
    {
        public int m_bgmid;

        protected override void Act(ComicBehaviour cmcbeh) => SoundSystem.This().PlayBGM(m_bgmid, true);
    }

    public sealed class StopBGMOrder : InstantOrder
    {
        protected override void Act(ComicBehaviour cmcbeh) => SoundSystem.This().StopBGM(true);
    }

    /// <summary>Plays a sound effect below "Assets/Vorn/Sounds/SE/"; one that cannot be had plays nothing.</summary>
    public sealed class PlaySEOrder : InstantOrder
    {
        [AssetPath]
        public string m_path = "";

        protected override void Act(ComicBehaviour cmcbeh) => SoundSystem.This().PlayTSE("Assets/Vorn/Sounds/SE/" + m_path);
    }

    public sealed class StopSEOrder : InstantOrder
    {
        protected override void Act(ComicBehaviour cmcbeh) => SoundSystem.This().StopSE();
    }

    /// <summary>
    /// A chapter start, chapter clear or episode splash over the story; only the episode splash may be ended by a
    /// tap. A splash that cannot be had ends the order at once after a log line.
    /// </summary>
    public sealed class SplashOrder : Order
    {
        /// <summary>
        /// The types are also the indexes into TEMPLATES, so the numbers and the order of that list
        /// must change together.
        /// </summary>
        public const int c_type_start = 0;
        public const int c_type_clear = 1;
        public const int c_type_episode = 2;

        public static readonly string[] TEMPLATES =
        [
            "Assets/Vorn/Graphics/Comic/ChapterStart/ChapterStart.prefab",
            "Assets/Vorn/Graphics/Comic/ChapterClear/ChapterClear.prefab",
            "Assets/Vorn/Graphics/Comic/StoryStart/StoryStart.prefab",
        ];

        public int m_type;
        public int m_epsdid;
        private bool m_started;
        private bool m_arrived;
        private SceneObject? m_splash;
        private SceneObject? m_node;

        public override void OnStart()
        {
            sync = true;
            m_started = false;
            m_arrived = false;
            m_splash = null;
            m_node = null;
        }

        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            if (!m_started)
            {
                m_started = true;
                m_node = cmcbeh.introPanel?.Owner;
                // The range test guards the index into TEMPLATES. The splash borrows the
                // introduction panel's object as its parent, so a stage without that panel shows
                // none.
                if (m_type is < c_type_start or > c_type_episode || m_node == null)
                {
                    Log.Error($"SplashOrder: no splash of type {m_type} on this stage");
                    return false;
                }
                m_node.SetActive(true);
                var path = TEMPLATES[m_type];
                FileSystem.This().LoadStart<SceneObject>(path, template =>
                {
                    // Set before the checks, so that a failed load ends the wait as well.
                    m_arrived = true;
                    // The stage may have gone while the template was loading, so the parent is
                    // tested again here.
                    if (template == null || m_node == null || !m_node.IsAlive)
                    {
                        Log.Error("SplashOrder: no splash at " + path);
                        return;
                    }
                    m_splash = SceneObject.Instantiate(template, m_node);
                    m_splash.SetActive(true);
                    m_splash.GetComponent<ComicSplash>()?.UpdateContents(m_epsdid, m_type == c_type_episode);
                });
            }
            // Waits for the load, then for the splash to play out. With no splash, or one without
            // a ComicSplash, the comparison with true fails and the order goes on to clean up.
            if (!m_arrived || m_splash?.GetComponent<ComicSplash>()?.IsPlaying() == true)
                return true;
            if (m_splash != null)
                SceneObject.Destroy(m_splash);
            m_splash = null;
            // The introduction orders use this same object and switch it on for themselves, so it
            // must not stay on after the splash.
            m_node?.SetActive(false);
            return false;
        }
    }

    /// <summary>Plays the introduction of a unit in; runs until it has come in.</summary>
    public sealed class IntroUnitInOrder : Order
    {
        public int m_unitid;
        public int m_cstmid;
        public Color m_fstcol;
        public Color m_sndcol;
        public Color m_3rdcol;
        /// <summary>
        /// Doubles as the started flag: while it is null the next update starts the introduction,
        /// so OnStart must clear it for a second run.
        /// </summary>
        private ComicIntroPanel? m_panel;

        public override void OnStart()
        {
            sync = true;
            m_panel = null;
        }

        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            if (m_panel == null)
            {
                m_panel = cmcbeh.introPanel;
                if (m_panel == null)
                {
                    Log.Error("IntroUnitInOrder: the stage has no introduction panel");
                    return false;
                }
                cmcbeh.skipButton?.CloseDialog();
                m_panel.Owner.SetActive(true);
                // The order passes itself, so its unit ids and colours are what the panel has to
                // work with.
                m_panel.PlayIn(this);
            }
            // The panel is left active when this ends; IntroUnitOutOrder is the order that takes
            // it away.
            return m_panel.isPlaying;
        }
    }

    /// <summary>Plays the introduction out after a tap (or a second with auto-advance); runs while the panel shows.</summary>
    public sealed class IntroUnitOutOrder : Order
    {
        private ComicIntroPanel? m_panel;

        public override void OnStart()
        {
            sync = true;
            m_panel = null;
        }

        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            if (m_panel == null)
            {
                m_panel = cmcbeh.introPanel;
                // Ends without a log line; IntroUnitInOrder reports a missing panel already.
                if (m_panel == null)
                    return false;
                m_panel.Owner.SetActive(true);
                // Auto-advance is read once, here; switching it while the introduction is showing
                // is not passed on to the panel.
                m_panel.PlayOut(cmcbeh.messagePanel?.isAuto == true);
            }
            // The order ends when the panel's object is switched off, which nothing here does: the
            // panel has to do it at the end of PlayOut, or the script stays on this order.
            return m_panel.Owner.ActiveSelf;
        }
    }
}
