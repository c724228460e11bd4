using System.Globalization;
using Vorn.Engine;

/// <summary>
/// The errands' rules that need no scene: the order of the list, the third condition's lines, the party judge,
/// the recommended order, and how the result popup spreads an errand's rewards over its memo cards.
/// </summary>
public static class ErrandRules
{
    public const string ROLE_SEPARATOR = "、";
    public const int PARTY_MAX = 6;

    /// <summary>Slot counts of a memo card by performance (both ends included); other performances get none.</summary>
    public static readonly (int Min, int Max)[] RewardCountRange = [(5, 6), (3, 4), (1, 2)];

    /// <summary>Object types that never get icons of their own on the cards.</summary>
    public static readonly int[] IgnoredTypes =
    [
        ObjectMaster.TYPE_EXP, ObjectMaster.TYPE_PHANTASM_POINT, ObjectMaster.TYPE_GOLD, ObjectMaster.TYPE_GACHA_POINT,
        ObjectMaster.TYPE_EVENT_POINT, ObjectMaster.TYPE_UNIT_EXP,
    ];

    /// <summary>The ignored types that fill the slots the real rewards leave free.</summary>
    public static readonly int[] FillTypes = [ObjectMaster.TYPE_PHANTASM_POINT, ObjectMaster.TYPE_GOLD, ObjectMaster.TYPE_UNIT_EXP];

    // ---- the list ----

    /// <summary>An errand has ended once its end time is set and not after now.</summary>
    public static bool IsEnded(long endTicks, long nowTicks) => endTicks > 0 && endTicks <= nowTicks;

    /// <summary>The ticks of a server date, 0 when it is empty or does not parse.</summary>
    public static long Ticks(string? date) => !string.IsNullOrEmpty(date) && Applet.GameTime.TryParseDate(date, out var at) ? at.Ticks : 0;

    /// <summary>The list's order: ended first, then the group's order, the errand's order and the player's errand id.</summary>
    public static int Compare(long nowTicks, long aEnd, int aGroupOrder, int aOrder, long aId, long bEnd, int bGroupOrder, int bOrder, long bId)
    {
        bool aDone = IsEnded(aEnd, nowTicks), bDone = IsEnded(bEnd, nowTicks);
        if (aDone != bDone)
            return aDone ? -1 : 1;
        int c = aGroupOrder.CompareTo(bGroupOrder);
        if (c != 0)
            return c;
        c = aOrder.CompareTo(bOrder);
        return c != 0 ? c : aId.CompareTo(bId);
    }

    // ---- the party ----

    /// <summary>Two roles a line: "、" after the first, third and fifth piece, a line break after the second and fourth.</summary>
    public static string RoleLines(string? name)
    {
        var pieces = (name ?? "").Split(ROLE_SEPARATOR);
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < pieces.Length; i++)
        {
            text.Append(pieces[i]);
            if (i < pieces.Length - 1)
                text.Append(i % 2 == 0 ? ROLE_SEPARATOR : "\n");
        }
        return text.ToString();
    }

    /// <summary>
    /// Whether the errand's list offers a unit: selected when it is in the party; hidden when the errand's roles
    /// leave its role out; not selectable when a unit of the same character is out on an errand; else offered.
    /// </summary>
    public static UnitList.DataState Judge(long userUnitId, int unitId, int role, IReadOnlyCollection<long> party,
        RoleCombinationRecord? roles, IReadOnlySet<int> busyUnitIds)
    {
        if (party.Contains(userUnitId))
            return UnitList.DataState.Selected;
        if (roles != null && !roles.Accepts(role))
            return UnitList.DataState.Hide;
        if (busyUnitIds.Contains(unitId))
            return UnitList.DataState.Invalid;
        return UnitList.DataState.Normal;
    }

    /// <summary>One candidate of the recommended pick.</summary>
    public readonly record struct Candidate(long UserUnitId, int UnitId, int Level, int LevelMax, int Rare, int AlbumId);

    /// <summary>
    /// The recommended pick's order: the current party first in its order; then the level-ready units; equal levels
    /// by higher rarity, then lower album number; different levels put a unit below its cap first, then the higher level.
    /// </summary>
    public static int CompareRecommended(Candidate a, Candidate b, IReadOnlyList<long> party, int needLevel)
    {
        int ia = IndexOf(party, a.UserUnitId), ib = IndexOf(party, b.UserUnitId);
        if (ia >= 0 && ib >= 0)
            return ia.CompareTo(ib);
        if ((ia >= 0) != (ib >= 0))
            return ia >= 0 ? -1 : 1;
        bool ra = a.Level >= needLevel, rb = b.Level >= needLevel;
        if (ra != rb)
            return ra ? -1 : 1;
        if (a.Level == b.Level)
            return a.Rare != b.Rare ? b.Rare.CompareTo(a.Rare) : a.AlbumId.CompareTo(b.AlbumId);
        bool capA = a.Level >= a.LevelMax, capB = b.Level >= b.LevelMax;
        if (capA != capB)
            return capA ? 1 : -1;
        return b.Level.CompareTo(a.Level);
    }

    /// <summary>The recommended party: the sorted candidates, one per character, at most six.</summary>
    public static List<long> Recommend(IEnumerable<Candidate> candidates, IReadOnlyList<long> party, int needLevel)
    {
        var sorted = candidates.ToList();
        // A stable sort: candidates the rules cannot tell apart keep the unit list's order.
        var order = sorted.Select((c, i) => (c, i)).ToList();
        order.Sort((x, y) =>
        {
            int c = CompareRecommended(x.c, y.c, party, needLevel);
            return c != 0 ? c : x.i.CompareTo(y.i);
        });
        var picked = new List<long>();
        var characters = new HashSet<int>();
        foreach (var (c, _) in order)
        {
            if (picked.Count >= PARTY_MAX)
                break;
            if (characters.Add(c.UnitId))
                picked.Add(c.UserUnitId);
        }
        return picked;
    }

    private static int IndexOf(IReadOnlyList<long> list, long id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == id)
                return i;
        return -1;
    }

    // ---- the result popup ----

    /// <summary>One icon slot of a card.</summary>
    public readonly record struct ResultInfo(int performance, int reward_count, int memo_index, int reward_index);

    /// <summary>One icon to place: priority 0 a real reward, 1 a fill icon.</summary>
    public readonly record struct RewardInfo(int priority, int object_type, int object_id);

    /// <summary>A card's slot count for its performance, drawn from the outcome stream; 0 for a performance without a range.</summary>
    public static int RewardCount(int performance, RandomStream random)
    {
        if (performance < 0 || performance >= RewardCountRange.Length)
            return 0;
        var (min, max) = RewardCountRange[performance];
        return random.Range(min, max + 1);
    }

    /// <summary>Every slot of the cards, in dealing order: by slot, then best performance, more slots, card order.</summary>
    public static List<ResultInfo> Slots(IReadOnlyList<(int Performance, int Count)> cards)
    {
        var slots = new List<ResultInfo>();
        for (int i = 0; i < cards.Count; i++)
            for (int s = 0; s < cards[i].Count; s++)
                slots.Add(new ResultInfo(cards[i].Performance, cards[i].Count, i, s));
        return slots.OrderBy(x => x.reward_index).ThenBy(x => x.performance).ThenByDescending(x => x.reward_count).ThenBy(x => x.memo_index).ToList();
    }

    /// <summary>
    /// The icons for the slots: one per unit of each real reward, then the fill types by their cumulative share of
    /// the amounts (single precision), each at least once; sorted by priority, type and id.
    /// </summary>
    public static List<RewardInfo> Icons(IEnumerable<DispatchEndResponse.Reward> rewards, int slotCount, int expEventId)
    {
        var icons = new List<RewardInfo>();
        var totals = new List<(int Type, long Total)>();
        foreach (var reward in rewards)
        {
            if (!IgnoredTypes.Contains(reward.object_type))
            {
                for (int n = 0; n < reward.amount; n++)
                    icons.Add(new RewardInfo(0, reward.object_type, reward.object_id));
            }
            else if (FillTypes.Contains(reward.object_type))
            {
                int at = totals.FindIndex(t => t.Type == reward.object_type);
                if (at < 0)
                    totals.Add((reward.object_type, reward.amount));
                else
                    totals[at] = (reward.object_type, totals[at].Total + reward.amount);
            }
        }
        if (totals.Count > 1)
            totals.RemoveAll(t => t.Type == ObjectMaster.TYPE_UNIT_EXP);
        long sum = totals.Sum(t => t.Total);
        int free = slotCount - icons.Count;
        if (free > 0 && sum > 0)
        {
            float cum = 0;
            int i = 0;
            foreach (var (type, total) in totals)
            {
                cum += (float)total / sum;
                var icon = new RewardInfo(1, type, type == ObjectMaster.TYPE_UNIT_EXP && expEventId > 0 ? 1 : 0);
                icons.Add(icon);
                i++;
                while (i < free && (float)i / free <= cum)
                {
                    icons.Add(icon);
                    i++;
                }
            }
        }
        return icons.OrderBy(x => x.priority).ThenBy(x => x.object_type).ThenBy(x => x.object_id).ToList();
    }

    /// <summary>Deals the icons to the slots in order: each slot whose index is below the icon count takes the next icon.</summary>
    public static List<(ResultInfo Slot, RewardInfo Icon)> Deal(IReadOnlyList<ResultInfo> slots, IReadOnlyList<RewardInfo> icons)
    {
        var dealt = new List<(ResultInfo, RewardInfo)>();
        int k = 0;
        foreach (var slot in slots)
        {
            if (slot.reward_index < icons.Count && k < icons.Count)
                dealt.Add((slot, icons[k++]));
        }
        return dealt;
    }

    public static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
