using System.Globalization;
using Vorn.Engine;

namespace UserData
{
    /// <summary>
    /// Experience within a level, as gauges and texts show it. A reply whose level and experience disagree with the
    /// master tables (experience behind the level's threshold, or past the next one) is shown held to the level's
    /// span, never as a negative or overflowing figure, and the disagreement is logged.
    /// </summary>
    public static class ExpSpan
    {
        /// <summary>
        /// The experience past the level's threshold <paramref name="from"/>, held between 0 and
        /// <paramref name="span"/> (the experience from this level to the next; none at the top level).
        /// </summary>
        public static long Within(long exp, long from, long? span, string who)
        {
            long within = exp - from;
            long top = span is > 0 ? span.Value : long.MaxValue;
            if (within >= 0 && within <= top)
                return within;
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "{0}: experience {1} lies outside its level's span ({2} to {3}); shown held to it", who, exp, from,
                span is > 0 ? (from + span.Value).ToString(CultureInfo.InvariantCulture) : "the top"));
            return Math.Clamp(within, 0, top);
        }

        /// <summary>The share (0 to 1) of the span that the experience within the level fills; 0 without a span.</summary>
        public static float Fill(long within, long span) => span > 0 ? Math.Clamp((float)within / span, 0f, 1f) : 0f;
    }
}
