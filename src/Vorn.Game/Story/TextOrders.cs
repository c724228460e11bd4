/*
 * Plays the story orders that put words on the screen: spoken lines, narration and choices.
 * OnStart clears an order's progress, then OnUpdate is called repeatedly with the running
 * ComicBehaviour and returns true to stay on, false once the order is over. The two text orders
 * type by counting gameTime down and read taps from isClick, while the choice orders wait for a
 * number in the select panel's selectID. Taps are shared state on the ComicBehaviour, so the order
 * that uses one clears it before the next can see it.
 */
using System.Text;
using Vorn.Engine;

namespace Comic
{
    /// <summary>A line spoken by an actor, typed out with pauses at punctuation; a tap completes it, a second tap ends it.</summary>
    public sealed class TalkOrder : Order
    {
        private const char Escape = '\u001b';

        public int m_ucid;
        /// <summary>
        /// The body emotion set when the line starts; "nil" leaves the actor's current one.
        /// </summary>
        public string m_emo = "";
        public string m_text = "";
        public int m_attr;

        /// <summary>
        /// Doubles as the started flag: while it is null, an update looks up the actor and fills
        /// m_work. OnStart must clear it, or a replay would type the old copy, whose escapes are
        /// already cut out.
        /// </summary>
        private ComicUnit? m_speaker;
        private bool m_missing;
        /// <summary>
        /// Characters of m_work shown so far; the length means fully typed, the length plus one
        /// that the prompt is up too.
        /// </summary>
        private int m_count;
        private float m_delay;
        /// <summary>
        /// The current run of '…'; from 2 on, Process adds ellipsisSpeed to the pauses.
        /// </summary>
        private int m_ellipsis;
        private readonly StringBuilder m_work = new();

        public override void OnStart()
        {
            sync = true;
            m_speaker = null;
            m_missing = false;
            m_count = 0;
            m_delay = 0;
            m_ellipsis = 0;
        }

        /// <summary>True when fewer than <paramref name="tail"/> characters follow position c.</summary>
        public static bool IsLastChar(int c, int n, int tail) => c + tail >= n;

        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            if (m_speaker == null)
            {
                m_speaker = cmcbeh.GetUnit(m_ucid);
                if (m_speaker == null)
                {
                    // Logged once: the line cannot be spoken without its actor, so the script goes on.
                    if (!m_missing)
                        Log.Error($"{m_ucid}が見つかりません。");
                    m_missing = true;
                    return false;
                }
                if (m_speaker.unitObject is { ActiveSelf: false } model)
                    model.SetActive(true);
                if (m_emo != "nil")
                    SetEmotion(m_speaker, m_emo);
                m_work.Clear().Append((m_attr & ComicDefine.TalkReplace) != 0 ? ComicBehaviour.ReplaceUserName(m_text) : m_text);
                if ((m_attr & ComicDefine.TalkStay) == 0)
                    m_speaker.unitObject?.SetAsLastSibling();
                cmcbeh.UpdateTeller(m_ucid, m_attr);
            }
            if (cmcbeh.isClick)
            {
                // Left set, the same tap would complete the line now and end it on the next
                // update.
                cmcbeh.isClick = false;
                if (m_count >= m_work.Length)
                    return Finish(cmcbeh);
                m_delay = 0;
                // The rest still goes through Process so that its escapes take effect and are not
                // shown. Removing an escape brings the following text to i, so only an ordinary
                // character moves i on.
                for (int i = m_count; i < m_work.Length;)
                {
                    if (m_work[i] == Escape)
                        Process(i);
                    else
                        Process(i++);
                }
                m_count = m_work.Length;
                cmcbeh.messagePanel?.SetText(m_speaker.name, m_work.ToString());
            }
            m_delay -= cmcbeh.gameTime;
            if (m_delay > 0)
                return true;
            // The normal pace is set before Process runs, so that a punctuation pause can replace
            // it.
            m_delay = cmcbeh.textSpeed;
            int n = m_work.Length;
            if (m_count == 0 && n > 0)
            {
                Process(0);
                m_count = 1;
                cmcbeh.messagePanel?.SetText(m_speaker.name, m_work.ToString(0, Math.Min(1, m_work.Length)));
            }
            else if (m_count > 0 && m_count < n)
            {
                Process(m_count);
                // Process may have cut an escape, so the length is read again. With "AB", an
                // escape "f05" and "C", m_count 2 loses the four escape characters and the same
                // step shows "ABC" with m_count 3.
                m_count = Math.Min(m_count + 1, m_work.Length);
                cmcbeh.messagePanel?.SetBody(m_work.ToString(0, m_count));
            }
            else if (m_count == n)
            {
                // One past the length, so that this branch runs once. An empty text comes straight
                // here, as 0 equals n.
                m_count = n + 1;
                cmcbeh.promptPanel?.Show(true);
                m_delay = cmcbeh.messagePanel?.isAuto == true ? cmcbeh.pageSpeed : cmcbeh.textSpeed;
            }
            else if (cmcbeh.messagePanel?.isAuto != true)
            {
                // Only a tap ends the line now; the zero delay lets a later switch to auto turn
                // the page at the next update.
                m_delay = 0;
            }
            else if (cmcbeh.logPanel?.IsLogging() != true)
            {
                return Finish(cmcbeh);
            }
            return true;

            // Handles the character at c as it comes up: punctuation sets m_delay, an escape is
            // carried out and cut from m_work, so callers must not rely on a length read before
            // the call.
            void Process(int c)
            {
                int len = m_work.Length;
                char ch = m_work[c];
                if (ch == Escape)
                {
                    // An escape is four characters: the mark, 'm' for the icon or 'f' for the
                    // body, and two that complete the name, so "m03" gives "emo_03". Another kind,
                    // or one cut short by the end of the text, is removed without effect.
                    if (c + 3 < len)
                    {
                        var emotion = "emo_" + m_work.ToString(c + 2, 2);
                        if (m_work[c + 1] == 'm')
                            SetManpu(m_speaker!, emotion);
                        else if (m_work[c + 1] == 'f')
                            SetEmotion(m_speaker!, emotion);
                    }
                    m_work.Remove(c, Math.Min(4, len - c));
                    return;
                }
                switch (ch)
                {
                    case '。':
                        if (!IsLastChar(c, len, 1))
                            m_delay = cmcbeh.periodSpeed + (m_ellipsis >= 2 ? cmcbeh.ellipsisSpeed : 0);
                        break;
                    case '、':
                        if (!IsLastChar(c, len, 1))
                            m_delay = cmcbeh.commaSpeed + (m_ellipsis >= 2 ? cmcbeh.ellipsisSpeed : 0);
                        break;
                    case '…':
                        // Counted only when at least three characters follow, which also keeps c +
                        // 1 in range. In "……。はい" the second '…' makes the run 2 but leaves the
                        // pause to the '。' after it, which waits periodSpeed plus ellipsisSpeed.
                        if (!IsLastChar(c, len, 3))
                        {
                            m_ellipsis++;
                            char next = m_work[c + 1];
                            if (next != '。' && next != '、' && m_ellipsis >= 2)
                                m_delay = cmcbeh.ellipsisSpeed;
                        }
                        break;
                    default:
                        // Ordinary characters end the run; '。', '、' and escapes leave it standing.
                        m_ellipsis = 0;
                        break;
                }
            }
        }

        /// <summary>
        /// Logs the text as worked on, without the escapes Process cut, and returns false so that
        /// OnUpdate can end with it.
        /// </summary>
        private bool Finish(ComicBehaviour cmcbeh)
        {
            cmcbeh.logPanel?.AddLogText(m_speaker?.name ?? "", m_work.ToString(), Color.White);
            cmcbeh.promptPanel?.Show(false);
            return false;
        }

        /// <summary>The body plays the emotion looping, unless it already does.</summary>
        public static void SetEmotion(ComicUnit unit, string emotion)
        {
            if (unit.bodyAnimation != emotion)
                unit.bodyAnimation = emotion;
        }

        /// <summary>The emotion icon shows the emotion; "emo_00" clears it.</summary>
        public static void SetManpu(ComicUnit unit, string emotion)
        {
            if (emotion == "emo_00")
                unit.ResetIcon();
            else
                unit.ShowIcon(emotion);
        }
    }

    /// <summary>Narration, or a line without an actor: typed out evenly, without pauses or escapes.</summary>
    public sealed class MessageOrder : Order
    {
        public string m_name = "";
        public string m_text = "";
        public int m_attr;

        private bool m_started;
        private int m_count;
        private float m_delay;
        private string m_work = "";

        public override void OnStart()
        {
            sync = true;
            m_started = false;
            m_count = 0;
            m_delay = 0;
        }

        public override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            if (!m_started)
            {
                m_started = true;
                m_work = (m_attr & ComicDefine.TalkReplace) != 0 ? ComicBehaviour.ReplaceUserName(m_text) : m_text;
            }
            int n = m_work.Length;
            if (cmcbeh.isClick)
            {
                cmcbeh.isClick = false;
                if (m_count >= n)
                {
                    cmcbeh.logPanel?.AddLogText(m_name, m_work, Color.White);
                    cmcbeh.promptPanel?.Show(false);
                    return false;
                }
                // One short of the end, so that the typing step below shows the whole text in this
                // same update: with n = 10 the count goes to 9, then 10.
                m_count = Math.Max(0, n - 1);
                m_delay = 0;
            }
            m_delay -= cmcbeh.gameTime;
            if (m_delay > 0)
                return true;
            m_delay = cmcbeh.textSpeed;
            if (m_count == 0 && n > 0)
            {
                m_count = 1;
                cmcbeh.messagePanel?.SetText(m_name, m_work[..1]);
            }
            else if (m_count > 0 && m_count < n)
            {
                m_count++;
                cmcbeh.messagePanel?.SetText(m_name, m_work[..m_count]);
            }
            else if (m_count == n)
            {
                m_count = n + 1;
                cmcbeh.promptPanel?.Show(true);
                // Holds back only the automatic page turn; a tap is read before the delay and ends
                // the order at once.
                m_delay = cmcbeh.pageSpeed;
            }
            else if (cmcbeh.messagePanel?.isAuto != true)
            {
                m_delay = 0;
            }
            else if (cmcbeh.logPanel?.IsLogging() != true)
            {
                cmcbeh.logPanel?.AddLogText(m_name, m_work, Color.White);
                cmcbeh.promptPanel?.Show(false);
                return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Shows choice buttons and waits until one is pressed; the chosen text goes to the log under "Select".
    /// The texts and which buttons count are the subclass's.
    /// </summary>
    public abstract class ChoiceOrder : Order
    {
        private bool m_shown;

        public override void OnStart()
        {
            sync = true;
            m_shown = false;
        }

        protected abstract string First { get; }
        protected abstract string Second { get; }

        /// <summary>Called with the button pressed (1 or 2) once the buttons are gone.</summary>
        protected virtual void Chosen(ComicBehaviour cmcbeh, int chosen)
        {
        }

        public sealed override bool OnUpdate(ComicBehaviour cmcbeh)
        {
            var panel = cmcbeh.selectPanel;
            if (panel == null)
            {
                // Ending here leaves the choice unmade: Chosen is not called, so a SelectOrder
                // goes on without its jump.
                Log.Error(GetType().Name + ": the story screen has no choice panel");
                return false;
            }
            if (!m_shown)
            {
                m_shown = true;
                // A number left from an earlier choice would be taken as the answer to this one.
                panel.selectID = 0;
                panel.ShowSelectButtons(true, ComicBehaviour.ReplaceUserName(First), ComicBehaviour.ReplaceUserName(Second));
                return true;
            }
            int chosen = panel.selectID;
            // Button 1 counts as it is, button 2 only when it has a text; any other number, such
            // as the 0 set above, keeps the order waiting.
            if (chosen != 1 && (chosen != 2 || string.IsNullOrWhiteSpace(Second)))
                return true;
            panel.selectID = 0;
            cmcbeh.logPanel?.AddLogText("Select", ComicBehaviour.ReplaceUserName(chosen == 1 ? First : Second), Color.Red);
            panel.Clear();
            // A tap still pending from the press would complete or end a text order that follows.
            cmcbeh.isClick = false;
            Chosen(cmcbeh, chosen);
            return false;
        }
    }

    /// <summary>Shows one or two choices; the second jumps, the first goes on.</summary>
    public sealed class SelectOrder : ChoiceOrder
    {
        public string m_strfst = "";
        public string m_strsnd = "";
        /// <summary>
        /// Becomes the runner's orderIndex when the second button is pressed.
        /// </summary>
        public int m_odridx;

        protected override string First => m_strfst;
        protected override string Second => m_strsnd;

        protected override void Chosen(ComicBehaviour cmcbeh, int chosen)
        {
            if (chosen == 2)
                cmcbeh.orderIndex = m_odridx;
        }
    }

    /// <summary>A single button that the player must press to go on.</summary>
    public sealed class ButtonOrder : ChoiceOrder
    {
        public string m_strbtn = "";

        protected override string First => m_strbtn;
        protected override string Second => "";
    }
}
