using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// What the last walk of a layer that keeps its subtrees' drawings (see <see cref="Canvas.KeepsStillSubtrees"/>) drew,
/// subtree by subtree: the graphics it met, in order, and for each subtree it went through or added again where its
/// commands lie in the layer's drawing and what it was drawn under. A layer in which nothing changed but subtrees
/// that moved in their parents' planes (a panel sliding in, a total rising) moves their commands in its kept drawing
/// instead of walking (see <see cref="TryMove"/>), and draws a graphic of theirs that comes into view, or takes out one
/// that leaves it, where it stands among the others: a walk would draw the same, each graphic where the move takes it.
/// </summary>
internal sealed class LayerSpans
{
    /// <summary>The graphics the walk met, their commands counted from the layer's first.</summary>
    private DrawnEntry[] _entries = [];
    private int _entryCount;
    private SubtreeSpan[] _spans = [];
    private int _spanCount;
    private bool _any;

    /// <summary>
    /// How far inside the screen and clip a moved graphic that showed must stay, and how far outside one that did not:
    /// a walk works its box out afresh, which may round otherwise than a box moved.
    /// </summary>
    private const float MARGIN = 0.5f;

    /// <summary>Keeps what a walk logged, its commands' places counted from <paramref name="start"/>, the layer's first.</summary>
    public void Keep(ReadOnlySpan<DrawnEntry> entries, ReadOnlySpan<SubtreeSpan> spans, int start)
    {
        if (_entries.Length < entries.Length) _entries = new DrawnEntry[Math.Max(entries.Length, _entries.Length * 2)];
        if (_spans.Length < spans.Length) _spans = new SubtreeSpan[Math.Max(spans.Length, _spans.Length * 2)];
        entries.CopyTo(_entries);
        for (var i = 0; i < entries.Length; i++) _entries[i].At -= start;
        // what lay past the new log holds nothing
        if (_entryCount > entries.Length) _entries.AsSpan(entries.Length, _entryCount - entries.Length).Clear();
        spans.CopyTo(_spans);
        for (var i = 0; i < spans.Length; i++) _spans[i].From -= start;
        if (_spanCount > spans.Length) _spans.AsSpan(spans.Length, _spanCount - spans.Length).Clear();
        (_entryCount, _spanCount, _any) = (entries.Length, spans.Length, true);
        (_walked, _heldX, _heldY) = (0, false, false);
        for (var i = 0; i < entries.Length; i++)
        {
            _walked += entries[i].Commands;
            if (entries[i].Graphic is { } g) g.LoggedAt = i;
        }
        _rooms.Drop();
    }

    // The commands of the graphics the last walk drew: a drawing mended since holds at most twice as many (and some),
    // those kept out of view under a clip counted (see Cross).
    private int _walked;

    /// <summary>Forgets the log: the layer's drawing is no longer the one it was made with.</summary>
    public void Drop()
    {
        _entries.AsSpan(0, _entryCount).Clear();
        _spans.AsSpan(0, _spanCount).Clear();
        (_entryCount, _spanCount, _any, _heldX, _heldY) = (0, 0, false, false, false);
        _rooms.Drop();
    }

    // The moves being weighed: the span of each object, how far it moves on the screen, and how far with the moves of
    // the slid objects above it (one layer at a time, on the game's thread).
    private static (int Span, Vector2 By, Vector2 Total)[] s_moves = new (int, Vector2, Vector2)[8];

    // The graphics of the moved subtrees that come into view or leave it, by their place in the log, and the span of
    // the subtree moved that holds each.
    private static readonly List<(int Entry, int Span)> s_crossing = new();

    /// <summary>
    /// Moves the commands of each object that slid in the layer's kept drawing, when every one of them was drawn by
    /// the last walk as a subtree with no mask inside: one inside another that slid moves by both moves. Each graphic
    /// of theirs that comes into view or leaves it (the screen, and the clip around it: a list's content scrolling
    /// under its view) is drawn, or its commands taken out, where it stands among the graphics drawn (see
    /// <see cref="Cross"/>). False, with nothing changed, when one cannot be, or more graphics cross at once than a
    /// walk costs (see <see cref="MOST_CROSSINGS"/>); false, the drawing changed but to be walked afresh, when a
    /// crossing graphic cannot be drawn in its place. An object without children that the walk drew as a graphic
    /// alone joins <paramref name="reshapes"/> instead. One the walk drew nothing of (passed by off the screen, or all
    /// of it so) that may come into view is taken out of the log and joins <paramref name="comeIn"/>, to be drawn alone
    /// where a walk puts it (see <see cref="TryInsert"/>).
    /// </summary>
    public bool TryMove(List<(SceneObject Object, Vector2 By)> slides, List<SceneObject> reshapes, List<SceneObject> comeIn, ref DrawList.KeptRuns drawing,
        in Rect screen, Canvas layer, in UIDrawSource.LayerStart from)
    {
        if (slides.Count == 0) return true;
        if (!_any || drawing.Count > 2 * _walked + 64) return false;
        if (s_moves.Length < slides.Count) s_moves = new (int, Vector2, Vector2)[slides.Count];
        for (var i = 0; i < slides.Count; i++)
        {
            var (o, by) = slides[i];
            var at = Find(o);
            s_moves[i] = (-1, default, default);
            // one switched off draws nothing wherever it goes
            if (at < 0 && !o.ActiveInHierarchy) continue;
            if (at < 0 && o.ChildCount == 0)
            {
                if (!reshapes.Contains(o)) reshapes.Add(o);
                continue;
            }
            if (at < 0) at = LogInside(o, layer, in from);
            if (at < 0 || !_spans[at].Movable) return false;
            var move = Vector2.TransformNormal(by, _spans[at].Placement);
            if (!float.IsFinite(move.X) || !float.IsFinite(move.Y)) return false;
            s_moves[i] = (at, move, default);
            if (_heldX && move.X != 0 || _heldY && move.Y != 0) return false;
        }
        // A subtree sliding along an axis as it slid in the frames before, with any others that slid inside it, weighs
        // of its own graphics only those whose stretch of room its move leaves (see SlideRooms); any other move weighs
        // them all, and may start the rooms anew.
        var roomed = Roomed(slides, in screen);
        var crossings = 0;
        var weighed = roomed >= 0 && WeighNested(slides, roomed, in screen, layer, in from, ref crossings)
            && WeighNear(roomed, s_moves[roomed].By, in screen, layer, in from, ref crossings);
        if (!weighed)
        {
            _rooms.Drop();
            crossings = 0;
            if (!WeighAll(slides, comeIn, in screen, layer, in from, ref crossings)) return false;
        }
        // Each moved graphic shows as the look above found it.
        s_crossing.Clear();
        for (var i = 0; i < slides.Count; i++)
        {
            var (at, move, _) = s_moves[i];
            if (at < 0) continue;
            ref var span = ref _spans[at];
            drawing.Move(span.From, span.Count, move);
            // of the subtree whose rooms are kept, only the graphics weighed may cross
            var all = !weighed || i != roomed;
            for (var k = span.EntryFrom; k < span.EntryFrom + span.EntryCount; k++)
            {
                ref var e = ref _entries[k];
                e.Bounds = SubtreeDrawing.Moved(e.Bounds, move);
                e.Matrix.M31 += move.X;
                e.Matrix.M32 += move.Y;
                if (all && s_in[k] == i && e.Culls && e.Waiting == (s_shown[k] == Shown.In)) s_crossing.Add((k, at));
            }
            if (!all)
                foreach (var k in s_weigh)
                    if (_entries[k].Waiting == (s_shown[k] == Shown.In)) s_crossing.Add((k, at));
            if (!span.AnyLeftOut || move == default) continue;
            // What was left out inside moved with it; a box around a subtree above it now holds both places.
            var leftOut = SubtreeDrawing.Moved(span.LeftOut, move);
            var o = span.Object;
            for (var k = 0; k < _spanCount; k++)
            {
                ref var other = ref _spans[k];
                if (k == at || Under(other.Object, o)) other.LeftOut = SubtreeDrawing.Moved(other.LeftOut, move);
                else if (Under(o, other.Object)) (other.LeftOut, other.AnyLeftOut) = (other.AnyLeftOut ? Union(other.LeftOut, leftOut) : leftOut, true);
            }
        }
        s_crossing.Sort();
        // In the log's order, each crossing lies after the last one in the drawing: the search for its place in the
        // runs goes on from there, and the graphics after it are shifted once, when reached or at the end.
        var near = default(DrawList.KeptRuns.Place);
        (_stale, _behind) = (0, 0);
        var crossed = true;
        foreach (var (k, at) in s_crossing)
            if (!(crossed = Cross(k, _spans[at].HasClip, in _spans[at].Clip, in screen, ref drawing, ref near))) break;
        CatchUp(_entryCount - 1);
        _stale = int.MaxValue;
        if (!crossed) return false;
        if (weighed)
        {
            ref readonly var span = ref _spans[_rooms.Span];
            foreach (var k in s_weigh)
                if (!_entries[k].Culls) continue;
                else if (s_unsure[k] == s_pass) _rooms.Near(k);
                else _rooms.Note(k, in _entries[k].Bounds, span.HasClip, in span.Clip, MARGIN);
            NoteNested(slides, roomed, in screen);
            _slidAt = DrawChanges.Frame;
        }
        else if (comeIn.Count == 0) StartRooms(slides, in screen);
        // what comes in is logged afresh as it is drawn; those below it drew nothing either
        var kept = 0;
        for (var k = 0; k < _spanCount; k++)
        {
            var o = _spans[k].Object;
            var taken = false;
            foreach (var c in comeIn)
                taken |= o == c || Under(o, c);
            if (taken) continue;
            if (kept != k) _spans[kept] = _spans[k];
            kept++;
        }
        _spans.AsSpan(kept, _spanCount - kept).Clear();
        _spanCount = kept;
        return true;
    }

    /// <summary>
    /// The slide whose subtree's rooms were kept, when it slides again along their axis and every other slide that
    /// moves a subtree of the log lies inside it, and the rooms hold for this screen and for one more move; or -1.
    /// </summary>
    private int Roomed(List<(SceneObject Object, Vector2 By)> slides, in Rect screen)
    {
        if (!_rooms.Any || _rooms.Moves >= SlideRooms.MOST_MOVES || !DrawList.SameBits(screen, _rooms.Screen)) return -1;
        var roomed = -1;
        for (var i = 0; i < slides.Count && roomed < 0; i++)
            if (s_moves[i].Span == _rooms.Span && slides[i].Object == _rooms.Object) roomed = i;
        if (roomed < 0 || (_rooms.AlongX ? s_moves[roomed].By.Y : s_moves[roomed].By.X) != 0) return -1;
        for (var i = 0; i < slides.Count; i++)
            if (i != roomed && s_moves[i].Span >= 0 && !Under(slides[i].Object, _rooms.Object!)) return -1;
        return roomed;
    }

    /// <summary>
    /// Weighs the graphics of the subtrees that slid inside the one whose rooms were kept, each under the innermost
    /// slide around it, as <see cref="WeighAll"/> does; they are weighed afresh and their rooms noted again.
    /// </summary>
    private bool WeighNested(List<(SceneObject Object, Vector2 By)> slides, int roomed, in Rect screen, Canvas layer,
        in UIDrawSource.LayerStart from, ref int crossings)
    {
        if (s_nested.Length < _entryCount)
        {
            s_nested = new int[Math.Max(_entryCount, s_nested.Length * 2)];
            s_unsure = new int[s_nested.Length];
        }
        s_pass++;
        if (!Nest(slides, roomed, mark: true)) return true;
        for (var i = 0; i < slides.Count; i++)
            if (s_moves[i].Span >= 0 && i != roomed && !ShowsAsWalked(i, s_moves[i].Total, in screen, layer, in from, ref crossings)) return false;
        return true;
    }

    /// <summary>
    /// Sums the move of each slide that moves a subtree of the log (but <paramref name="skip"/>) with the moves of the
    /// slides around it, and gives each graphic of those subtrees the innermost of them in <see cref="s_in"/> (with
    /// <paramref name="mark"/>, marked with this pass in <see cref="s_nested"/> too): a slide moves everything below it
    /// in its parent's plane, and the planes below it with it, so what lies in two subtrees that slid moves by both moves
    /// and is weighed under the inner. False when no slide was taken.
    /// </summary>
    private bool Nest(List<(SceneObject Object, Vector2 By)> slides, int skip, bool mark)
    {
        if (s_in.Length < _entryCount) s_in = new int[Math.Max(_entryCount, s_in.Length * 2)];
        var any = false;
        for (var i = 0; i < slides.Count; i++)
        {
            var (at, move, _) = s_moves[i];
            if (at < 0 || i == skip) continue;
            any = true;
            var total = move;
            for (var j = 0; j < slides.Count; j++)
                if (j != i && s_moves[j].Span >= 0 && Under(slides[i].Object, slides[j].Object)) total += s_moves[j].By;
            s_moves[i].Total = total;
            ref readonly var span = ref _spans[at];
            for (var k = span.EntryFrom; k < span.EntryFrom + span.EntryCount; k++)
            {
                s_in[k] = -1;
                if (mark) s_nested[k] = s_pass;
            }
        }
        for (var i = 0; i < slides.Count; i++)
        {
            var at = s_moves[i].Span;
            if (at < 0 || i == skip) continue;
            ref readonly var span = ref _spans[at];
            for (var k = span.EntryFrom; k < span.EntryFrom + span.EntryCount; k++)
                if (s_in[k] < 0 || Under(slides[i].Object, slides[s_in[k]].Object)) s_in[k] = i;
        }
        return any;
    }

    /// <summary>Notes the room of each graphic of the subtrees that slid inside the one whose rooms were kept.</summary>
    private void NoteNested(List<(SceneObject Object, Vector2 By)> slides, int roomed, in Rect screen)
    {
        for (var i = 0; i < slides.Count; i++)
        {
            var at = s_moves[i].Span;
            if (at < 0 || i == roomed) continue;
            var (from, count) = (_spans[at].EntryFrom, _spans[at].EntryCount);
            for (var k = from; k < from + count; k++) NoteAfresh(k, in screen);
        }
    }

    /// <summary>
    /// Weighs each graphic of the subtrees the slides move under the innermost slide around it, and notes the subtrees
    /// the last walk drew nothing of that may come into view in <paramref name="comeIn"/>. False, with the move to be
    /// refused, when a graphic cannot be weighed or too many cross (see <see cref="TryMove"/>).
    /// </summary>
    private bool WeighAll(List<(SceneObject Object, Vector2 By)> slides, List<SceneObject> comeIn, in Rect screen, Canvas layer,
        in UIDrawSource.LayerStart from, ref int crossings)
    {
        Nest(slides, -1, mark: false);
        for (var i = 0; i < slides.Count; i++)
        {
            if (s_moves[i].Span < 0 || ShowsAsWalked(i, s_moves[i].Total, in screen, layer, in from, ref crossings)) continue;
            if (crossings > MOST_CROSSINGS)
            {
                Flung(slides);
                return false;
            }
            ref readonly var span = ref _spans[s_moves[i].Span];
            if (span.EntryCount > 0 || span.Count > 0) return false;
            if (!comeIn.Contains(slides[i].Object)) comeIn.Add(slides[i].Object);
        }
        return true;
    }

    // The rooms of the subtree that slides (see SlideRooms).
    private readonly SlideRooms _rooms = new();

    // The graphics a move weighs of the subtree whose rooms were kept; marked with the move's pass, by their places in
    // the log, those of the subtrees that slid inside it and those weighed too near an edge to tell by their moved
    // boxes (one layer at a time).
    private static readonly List<int> s_weigh = new();
    private static int[] s_nested = new int[64], s_unsure = new int[64];
    private static int s_pass;

    /// <summary>
    /// Weighs, of the subtree that slide <paramref name="slide"/> moves by <paramref name="move"/>, the graphics whose
    /// room the move leaves (those of the subtrees that slid inside it are weighed apart), as
    /// <see cref="ShowsAsWalked"/> weighs each: the others show as they showed. False when that cannot tell (a
    /// graphic cannot be weighed, too many cross, what was left out comes near the view): every graphic is then
    /// weighed.
    /// </summary>
    private bool WeighNear(int slide, Vector2 move, in Rect screen, Canvas layer, in UIDrawSource.LayerStart from, ref int crossings)
    {
        ref readonly var span = ref _spans[s_moves[slide].Span];
        if (s_shown.Length < _entryCount) s_shown = new Shown[Math.Max(_entryCount, s_shown.Length * 2)];
        _rooms.Move(_rooms.AlongX ? move.X : move.Y, s_weigh);
        var kept = 0;
        for (var i = 0; i < s_weigh.Count; i++)
        {
            var k = s_weigh[i];
            if (s_nested[k] == s_pass) continue;
            s_weigh[kept++] = k;
            if (!Weigh(k, move, in span, in screen, layer, in from, ref crossings, out var unsure)) return false;
            // weighed afresh at each move while it stays so near an edge
            if (unsure) s_unsure[k] = s_pass;
        }
        s_weigh.RemoveRange(kept, s_weigh.Count - kept);
        return LeftOutStaysOut(in span, move, in screen);
    }

    /// <summary>Notes the room of a graphic where it stands now (one too near an edge to tell is weighed at each move).</summary>
    private void NoteAfresh(int k, in Rect screen)
    {
        ref readonly var e = ref _entries[k];
        if (!e.Culls) return;
        ref readonly var span = ref _spans[_rooms.Span];
        if (Showing(in e.Bounds, span.HasClip, in span.Clip, in screen) == Shown.Unsure) _rooms.Near(k);
        else _rooms.Note(k, in e.Bounds, span.HasClip, in span.Clip, MARGIN);
    }

    // The subtree that slid with every other slide inside it in the last move mended, in which frame, and in how many
    // frames in a row.
    private SceneObject? _slid;
    private long _slidAt;
    private int _slidFrames;

    /// <summary>The frames in a row a subtree slides before its rooms start, and after rooms that served few moves.</summary>
    private const int ROOMS_AFTER = 2, ROOMS_AFTER_FEW = 16;

    /// <summary>
    /// Starts the rooms of the subtree that slid along an axis with every other slide inside it, once all its graphics
    /// were weighed and moved, when it slid so in the frames before too: one that slides once (a panel put in its
    /// place), or between walks (a list flung), would not move within them. After rooms let go within a few moves (a
    /// list walked for its cells' order every few frames) it must slide longer: finding them costs some weighings.
    /// </summary>
    private void StartRooms(List<(SceneObject Object, Vector2 By)> slides, in Rect screen)
    {
        var outer = -1;
        for (var i = 0; i < slides.Count; i++)
        {
            if (s_moves[i].Span < 0) continue;
            if (outer < 0 || Under(slides[outer].Object, slides[i].Object)) outer = i;
            else if (!Under(slides[i].Object, slides[outer].Object)) return;
        }
        if (outer < 0) return;
        for (var i = 0; i < slides.Count; i++)
            if (i != outer && s_moves[i].Span >= 0 && !Under(slides[i].Object, slides[outer].Object)) return;
        _slidFrames = _slid == slides[outer].Object && _slidAt == DrawChanges.Frame - 1 ? _slidFrames + 1 : 1;
        (_slid, _slidAt) = (slides[outer].Object, DrawChanges.Frame);
        var move = s_moves[outer].By;
        if (_slidFrames < (_rooms.Served < SlideRooms.FEW_MOVES ? ROOMS_AFTER_FEW : ROOMS_AFTER) || move.X != 0 && move.Y != 0) return;
        ref readonly var span = ref _spans[s_moves[outer].Span];
        _rooms.Start(slides[outer].Object, s_moves[outer].Span, in screen, alongX: move.Y == 0 && move.X != 0, _entryCount);
        for (var k = span.EntryFrom; k < span.EntryFrom + span.EntryCount; k++) NoteAfresh(k, in screen);
    }

    // While a move's crossings are drawn, the graphics logged from _stale on lie _behind commands off their places in
    // the drawing, till CatchUp reaches them.
    private int _stale = int.MaxValue;
    private int _behind;

    /// <summary>Puts the graphics logged up to <paramref name="through"/> where they lie in the drawing.</summary>
    private void CatchUp(int through)
    {
        if (_behind != 0)
            for (var i = _stale; i <= through && i < _entryCount; i++)
                if (!_entries[i].Waiting) _entries[i].At += _behind;
        _stale = Math.Max(_stale, through + 1);
    }

    /// <summary>
    /// The most graphics coming into view or leaving it that a move draws or takes out in place: each is drawn alone
    /// and spliced into the drawing and the log, which costs about what a walk of a list's layer does once some thirty
    /// of them cross at once (a list flung past a row a frame).
    /// </summary>
    private const int MOST_CROSSINGS = 32;

    // For each graphic of the subtrees being moved, by its place in the log, the slide it is weighed under.
    private static int[] s_in = new int[64];

    // The slide holding the most graphics of the last move refused for its crossings, how far it went in its parent's
    // plane and in which frame, and whether the move of the frame before was refused so with it too: the layer is
    // being flung, and walks each frame while it goes on so.
    private SceneObject? _flung;
    private float _flungBy;
    private long _flungAt;
    private bool _flungTwice;

    /// <summary>Notes the move just refused for its crossings by its slide that holds the most graphics.</summary>
    private void Flung(List<(SceneObject Object, Vector2 By)> slides)
    {
        var (most, at) = (-1, -1);
        for (var i = 0; i < slides.Count; i++)
            if (s_moves[i].Span >= 0 && _spans[s_moves[i].Span].EntryCount > most)
                (most, at) = (_spans[s_moves[i].Span].EntryCount, i);
        if (at < 0) return;
        var o = slides[at].Object;
        _flungTwice = o == _flung && _flungAt == DrawChanges.Frame - 1;
        (_flung, _flungBy, _flungAt) = (o, slides[at].By.Length(), DrawChanges.Frame);
    }

    /// <summary>
    /// Whether the layer is still being flung: the moves of the last two frames were refused for their crossings (see
    /// <see cref="TryMove"/>), and the slide of the last one holding the most graphics slides again at least as far.
    /// Its graphics cross at least as fast, so the move would be refused once more after it was weighed, and a drawing
    /// kept for it would be let go unread: the layer walks without weighing it and keeps nothing. One refusal alone
    /// (a row recycled far as the list moves slowly) starts no fling; any other frame (a shorter slide, or none) ends
    /// one, and the layer walks once more and keeps what it draws.
    /// </summary>
    public bool StillFlung(List<(SceneObject Object, Vector2 By)> slides)
    {
        if (_flung == null || !_flungTwice) return false;
        foreach (var (o, by) in slides)
            if (o == _flung && by.Length() >= _flungBy) return true;
        (_flung, _flungTwice) = (null, false);
        return false;
    }

    /// <summary>
    /// Takes out of the layer's drawing what the last walk drew of each object switched off since (its graphics'
    /// commands, and them and its subtrees from the log), as a walk now passing it by would leave it out; an object
    /// switched on under one that is off draws nothing either way. Its commands must follow each other with nothing
    /// between, and neither they nor the graphics drawn before and after them lie under a clip: the walk would change
    /// no clip around them either. False, with the drawing to be walked afresh, when that is not so.
    /// </summary>
    public bool TrySwitchOff(List<(SceneObject Object, bool WasActive)> switches, ref DrawList.KeptRuns drawing)
    {
        foreach (var (o, was) in switches)
            if (o.ActiveSelf != was && !o.ActiveInHierarchy && (!_any || !TakeOut(o, ref drawing))) return false;
        return true;
    }

    /// <summary>
    /// Takes out of the layer's drawing what the last walk drew of an object to be drawn alone again in its place (see
    /// <see cref="TryInsert"/>), as <see cref="TrySwitchOff"/> does for one switched off.
    /// </summary>
    public bool TryTakeOut(SceneObject o, ref DrawList.KeptRuns drawing) => _any && TakeOut(o, ref drawing);

    /// <summary>
    /// Puts what an object switched on drew alone, as a walk of the layer draws it (its commands in
    /// <paramref name="drawn"/>, its graphics and subtrees logged from the first of them), where that walk puts it: after
    /// all that comes before it in the walk's order, the subtrees around it holding it too. Its commands must lie under
    /// no clip and go between graphics drawn that follow each other with nothing between, under no clip either: the
    /// walk would change no clip around them. False, with the drawing to be walked afresh, when that is not so.
    /// </summary>
    public bool TryInsert(SceneObject o, ReadOnlySpan<DrawnEntry> entries, ReadOnlySpan<SubtreeSpan> spans, DrawList drawn, bool anyLeftOut, in Rect leftOut,
        ref DrawList.KeptRuns drawing)
    {
        if (!_any) return false;
        _rooms.Drop();
        foreach (ref readonly var e in entries)
            if (e.ClipOn) return false;
        // the first graphic the walk meets after it: the log is in the walk's order
        int lo = 0, hi = _entryCount;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_entries[mid].Graphic is not { HasOwner: true } g) return false;
            if (After(g.Owner, o)) hi = mid;
            else lo = mid + 1;
        }
        var p = lo;
        var (prev, next) = DrawnAround(p - 1, p);
        var at = prev >= 0 ? _entries[prev].At + _entries[prev].Commands : 0;
        var n = drawn.Count;
        if (n > 0)
        {
            if (prev >= 0 && _entries[prev].ClipOn || next < _entryCount && _entries[next].ClipOn) return false;
            if (at != (next < _entryCount ? _entries[next].At : drawing.Count)) return false;
            if (s_commands.Length < n) s_commands = new DrawCommand[Math.Max(n, s_commands.Length * 2)];
            drawn.CopySince(0, s_commands);
            var done = drawing.Replace(at, 0, s_commands.AsSpan(0, n));
            s_commands.AsSpan(0, n).Clear();
            if (!done) return false;
        }
        // A span logged for it or below it before it was drawn (a slide of it in the same frame logs one from what the
        // walk left) holds none of what it draws now: the walk's own spans below take their place.
        var spanCount = 0;
        for (var k = 0; k < _spanCount; k++)
            if (_spans[k].Object != o && !Under(_spans[k].Object, o)) _spans[spanCount++] = _spans[k];
        _spans.AsSpan(spanCount, _spanCount - spanCount).Clear();
        _spanCount = spanCount;
        var m = entries.Length;
        if (_entries.Length < _entryCount + m) Array.Resize(ref _entries, Math.Max(_entryCount + m, _entries.Length * 2));
        for (var i = p; i < _entryCount; i++)
            if (!_entries[i].Waiting) _entries[i].At += n;
        Array.Copy(_entries, p, _entries, p + m, _entryCount - p);
        for (var i = 0; i < m; i++)
        {
            ref var e = ref _entries[p + i];
            e = entries[i];
            if (!e.Waiting) e.At += at;
        }
        _entryCount += m;
        for (var k = 0; k < _spanCount; k++)
        {
            ref var span = ref _spans[k];
            if (Under(o, span.Object))
            {
                // one that drew nothing till now starts with it
                if (span.Count == 0 && n > 0) span.From = at;
                (span.EntryCount, span.Count) = (span.EntryCount + m, span.Count + n);
                if (anyLeftOut) (span.LeftOut, span.AnyLeftOut) = (span.AnyLeftOut ? Union(span.LeftOut, leftOut) : leftOut, true);
            }
            // one logged at its place is before it or after it in the walk's order
            else if (span.EntryFrom > p || span.EntryFrom == p && After(span.Object, o)) (span.EntryFrom, span.From) = (span.EntryFrom + m, span.From + n);
        }
        if (_spans.Length < _spanCount + spans.Length) Array.Resize(ref _spans, Math.Max(_spanCount + spans.Length, _spans.Length * 2));
        foreach (var span in spans)
            _spans[_spanCount++] = span with { EntryFrom = span.EntryFrom + p, From = span.From + at };
        return true;
    }

    /// <summary>Whether a walk of the layer meets <paramref name="x"/> after <paramref name="o"/>, outside it and not above it.</summary>
    private static bool After(SceneObject x, SceneObject o)
    {
        for (var a = o; a.Parent is { } parent; a = parent)
            for (var b = x; b != null; b = b.Parent)
                if (b.Parent == parent) return b != a && b.SiblingIndex > a.SiblingIndex;
        return false;
    }

    private bool TakeOut(SceneObject o, ref DrawList.KeptRuns drawing)
    {
        _rooms.Drop();
        int first = -1, last = -1;
        for (var i = 0; i < _entryCount; i++)
        {
            if (_entries[i].Graphic is not { HasOwner: true } g) return false;
            if (g.Owner != o && !Under(g.Owner, o)) continue;
            // a subtree's graphics are logged one after another
            if (first >= 0 && last != i - 1) return false;
            if (first < 0) first = i;
            last = i;
        }
        int from = -1, count = 0;
        if (first >= 0)
        {
            for (var i = first; i <= last; i++)
            {
                ref readonly var e = ref _entries[i];
                if (e.Waiting) continue;
                if (e.ClipOn || from >= 0 && e.At != from + count) return false;
                if (from < 0) from = e.At;
                count += e.Commands;
            }
            var (prev, next) = DrawnAround(first - 1, last + 1);
            if (count > 0 && (prev >= 0 && _entries[prev].ClipOn || next < _entryCount && _entries[next].ClipOn)) return false;
            if (count > 0 && !drawing.Replace(from, count, [])) return false;
            for (var i = last + 1; i < _entryCount; i++)
                if (!_entries[i].Waiting) _entries[i].At -= count;
            var n = last + 1 - first;
            Array.Copy(_entries, last + 1, _entries, first, _entryCount - last - 1);
            _entries.AsSpan(_entryCount - n, n).Clear();
            _entryCount -= n;
        }
        // its subtrees go with it; those around it hold as much less, those after it lie as much further back
        var (taken, kept) = (first < 0 ? 0 : last + 1 - first, 0);
        for (var k = 0; k < _spanCount; k++)
        {
            var span = _spans[k];
            if (span.Object == o || Under(span.Object, o)) continue;
            if (Under(o, span.Object)) (span.EntryCount, span.Count) = (span.EntryCount - taken, span.Count - count);
            else if (span.EntryFrom > last) span.EntryFrom -= taken;
            if (count > 0 && span.From >= from + count) span.From -= count;
            _spans[kept++] = span;
        }
        _spans.AsSpan(kept, _spanCount - kept).Clear();
        _spanCount = kept;
        return true;
    }

    /// <summary>
    /// Draws a graphic that came into view among the graphics drawn, or takes out the commands of one that left it, as
    /// a walk would. A walk puts a clip's change between two graphics drawn under different clips and none between two
    /// under the same (the list stands under none before the first and after the last): so one coming in under the
    /// clip <paramref name="clipOn"/>, <paramref name="clip"/> goes right after the graphic drawn before it when that
    /// stands under the same clip, or right before the one drawn after it when that does, and between them there must
    /// be that change of clip and nothing else (no drawing of a subtree that logged nothing). One that leaves must
    /// share its clip with one of them, so that the change of clip around it stays what the walk puts there. False,
    /// when that is not so.
    /// </summary>
    private bool Cross(int k, bool clipOn, in Rect clip, in Rect screen, ref DrawList.KeptRuns drawing, ref DrawList.KeptRuns.Place near)
    {
        // under a clip that a backend cuts at its edges, one whose commands lie inside its box shows nothing
        // wherever the box leaves the clip, as a walk culling it shows nothing: it stays drawn, in or out of view
        var cuts = Holds(k, clipOn, in clip, in screen, out var alongX, out var alongY);
        var (prev, next) = DrawnAround(k - 1, k + 1);
        CatchUp(next);
        var (prevOn, prevClip) = prev >= 0 ? (_entries[prev].ClipOn, _entries[prev].Clip) : (false, default);
        var (nextOn, nextClip) = next < _entryCount ? (_entries[next].ClipOn, _entries[next].Clip) : (false, default);
        ref var e = ref _entries[k];
        if (!e.Waiting)
        {
            if (cuts && Inside(Drawn(in drawing, e.At, e.Commands, in near), in e.Bounds))
            {
                Held(ref e, alongX, alongY);
                return true;
            }
            if (!SameClip(e.ClipOn, e.Clip, prevOn, prevClip) && !SameClip(e.ClipOn, e.Clip, nextOn, nextClip)) return false;
            var (at, n) = (e.At, e.Commands);
            if (!drawing.Replace(at, n, [], ref near)) return false;
            (e.Waiting, e.At, e.Commands) = (true, 0, 0);
            Shifted(k, at, -n);
            return true;
        }
        var from = prev >= 0 ? _entries[prev].At + _entries[prev].Commands : 0;
        var to = next < _entryCount ? _entries[next].At : drawing.Count;
        var change = SameClip(prevOn, prevClip, nextOn, nextClip) ? 0 : (prevOn ? 1 : 0) + (nextOn ? 1 : 0);
        if (to - from != change || e.Graphic is not { IsDestroyed: false } g) return false;
        int put, depth;
        if (SameClip(clipOn, clip, prevOn, prevClip)) (put, depth) = (from, prev >= 0 ? _entries[prev].ClipDepth : 0);
        else if (SameClip(clipOn, clip, nextOn, nextClip)) (put, depth) = (to, next < _entryCount ? _entries[next].ClipDepth : 0);
        else return false;
        var drawn = Redraw(g, in e);
        if (!drawing.Replace(put, 0, drawn, ref near)) return false;
        (e.Waiting, e.At, e.Commands, e.ClipOn, e.Clip, e.ClipDepth) = (false, put, drawn.Length, clipOn, clipOn ? clip : default, depth);
        if (cuts && Inside(drawn, in e.Bounds)) Held(ref e, alongX, alongY);
        Shifted(k, put, drawn.Length);
        KeepAround(k, drawn, repainted: false);
        return true;
    }

    /// <summary>
    /// The graphics drawn nearest around a place in the log: the last at or before <paramref name="before"/> and the
    /// first at or after <paramref name="after"/> that are not waiting (-1, or the entry count, when there is none).
    /// </summary>
    private (int Prev, int Next) DrawnAround(int before, int after)
    {
        while (before >= 0 && _entries[before].Waiting) before--;
        while (after < _entryCount && _entries[after].Waiting) after++;
        return (before, after);
    }

    /// <summary>Whether a walk draws two graphics under these clips with no change of clip between them (as it compares them).</summary>
    private static bool SameClip(bool aOn, in Rect a, bool bOn, in Rect b) => aOn == bOn && (!aOn || a == b);

    /// <summary>
    /// Whether the graphic logged at <paramref name="k"/>, under the clip <paramref name="clip"/> of the subtree that
    /// moves it, shows nothing wherever its box leaves the clip once its commands are known to lie inside the box: the
    /// clip lies on the screen (what is drawn off it does not show), and along each axis the outermost rows and columns
    /// of pixels that its scissor lets through (the clip widened to whole pixels) have their centres inside the clip, so
    /// that commands wholly outside it cover none of them. Along an axis where they do not, the box must overlap the
    /// clip, and stays held only while nothing moves along it (<paramref name="alongX"/>, <paramref name="alongY"/>).
    /// </summary>
    private bool Holds(int k, bool clipOn, in Rect clip, in Rect screen, out bool alongX, out bool alongY)
    {
        ref readonly var e = ref _entries[k];
        (alongX, alongY) = (false, false);
        if (!clipOn || !e.Waiting && !SameClip(e.ClipOn, e.Clip, clipOn, clip) || !OnScreen(in clip, in screen)) return false;
        bool x = CutsAlongX(in clip), y = CutsAlongY(in clip);
        alongX = !x && y && e.Bounds.XMin < clip.XMax && e.Bounds.XMax > clip.XMin;
        alongY = !y && x && e.Bounds.YMin < clip.YMax && e.Bounds.YMax > clip.YMin;
        return x && y || alongX || alongY;
    }

    /// <summary>Holds a graphic drawn in or out of view: it is drawn wherever it stands, as a label let run over its rectangle is.</summary>
    private void Held(ref DrawnEntry e, bool alongX, bool alongY)
    {
        e.Culls = false;
        _heldX |= alongX;
        _heldY |= alongY;
    }

    // Whether a graphic is held that must not move along x, or along y (see Holds).
    private bool _heldX, _heldY;

    private static bool OnScreen(in Rect clip, in Rect screen) =>
        clip.XMin >= screen.XMin && clip.XMax <= screen.XMax && clip.YMin >= screen.YMin && clip.YMax <= screen.YMax;

    // Whether the scissor's outermost columns (rows) of pixels have their centres inside the clip (see Holds).
    private static bool CutsAlongX(in Rect clip) => LowEdge(clip.XMin) && HighEdge(clip.XMax);

    private static bool CutsAlongY(in Rect clip) => LowEdge(clip.YMin) && HighEdge(clip.YMax);

    private static bool LowEdge(float min) => MathF.Floor(min) + 0.5f - min >= EDGE;

    private static bool HighEdge(float max) => max - (MathF.Ceiling(max) - 0.5f) >= EDGE;

    /// <summary>
    /// How far a command may lie past its graphic's box (a box moved by adding up moves, commands by moving their
    /// matrices, round apart in the last bits), and how much farther inside the clip a scissor's outermost pixel centres
    /// must lie: a command that reaches past its box by less than the first covers none of them while its box lies
    /// outside the clip.
    /// </summary>
    private const float SLACK = 0.01f, EDGE = 0.05f;

    // The corners of an image's triangles, worked out to tell where its commands reach.
    private static readonly List<DrawVertex> s_corners = new();

    /// <summary>
    /// Whether every corner a graphic's commands put on the screen (its triangles', its glyphs') lies in its box: then
    /// a box that leaves a clip takes all it shows out with it. A shadow or a stripe drawn past the box does not.
    /// </summary>
    private static bool Inside(ReadOnlySpan<DrawCommand> drawn, in Rect bounds)
    {
        foreach (ref readonly var c in drawn)
        {
            if (c.Kind == DrawCommandKind.Text)
            {
                // the corners of the box around its glyphs' corners: the text's transform takes the box to a
                // parallelogram that holds every glyph
                if (DrawGeometry.PlacedTextReach(in c, out var reach) && !Corners(in reach, in c.Transform, in bounds)) return false;
                continue;
            }
            if (c.Kind is not (DrawCommandKind.Rect or DrawCommandKind.Image)) return false;
            // a rectangle, a plain image filling its own, or one sliced with borders inside it, lies within its
            // rectangle's four corners
            if (c.Kind == DrawCommandKind.Rect || c.Style is { Type: ImageType.Simple, PreserveAspect: false }
                || c.Style.Type == ImageType.Sliced && c.Border.X >= 0 && c.Border.Y >= 0 && c.Border.Z >= 0 && c.Border.W >= 0)
            {
                if (!Corners(in c.Rect, in c.Transform, in bounds)) return false;
                continue;
            }
            s_corners.Clear();
            DrawGeometry.Build(in c, s_corners);
            foreach (var v in s_corners)
                if (!Within(in bounds, v.Position)) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a graphic kept drawn in or out of view (see <see cref="Cross"/>) still draws inside its box, drawn
    /// anew as <paramref name="drawn"/>: one that draws past it now is only culled right by a walk.
    /// </summary>
    private bool StaysInside(in DrawnEntry e, ReadOnlySpan<DrawCommand> drawn, bool reshaped) =>
        e.Culls || UIDrawSource.Overflows(e.Graphic!) || !(reshaped && (_heldX || _heldY)) && Inside(drawn, in e.Bounds);

    /// <summary>Whether the four corners of <paramref name="r"/>, put on the screen by <paramref name="m"/>, lie in <paramref name="bounds"/>.</summary>
    private static bool Corners(in Rect r, in Matrix3x2 m, in Rect bounds) =>
        Within(in bounds, Vector2.Transform(r.Min, m)) && Within(in bounds, Vector2.Transform(r.Max, m))
        && Within(in bounds, Vector2.Transform(new Vector2(r.XMin, r.YMax), m)) && Within(in bounds, Vector2.Transform(new Vector2(r.XMax, r.YMin), m));

    private static bool Within(in Rect r, Vector2 p) =>
        p.X >= r.XMin - SLACK && p.X <= r.XMax + SLACK && p.Y >= r.YMin - SLACK && p.Y <= r.YMax + SLACK;

    /// <summary>
    /// Keeps a graphic just drawn where it stands (<paramref name="drawn"/>) in the kept drawings of the subtrees around
    /// it that hold it (a list's content, its cell), as a walk that adds one of them moved keeps it (see
    /// <see cref="SubtreeDrawing.KeepGained"/>): drawn where it stands now, kept where the drawing was kept, so that the
    /// walk that adds them next adds it instead of drawing it anew. One come into view is kept where they hold it as
    /// waiting; one drawn again for its new looks (<paramref name="repainted"/>) wherever they hold it, or, out of view
    /// (nothing drawn), left waiting there to be drawn as it comes in, and noted for <see cref="Freshen"/>. A drawing
    /// whose room is full, or that drew nothing, keeps what it held.
    /// </summary>
    private void KeepAround(int k, ReadOnlySpan<DrawCommand> drawn, bool repainted)
    {
        ref readonly var e = ref _entries[k];
        for (var i = 0; i < _spanCount; i++)
        {
            ref readonly var span = ref _spans[i];
            var j = k - span.EntryFrom;
            if (j < 0 || j >= span.EntryCount || span.Object.Drawing is not { Any: true, FirstDrawn: >= 0 } d || d.EntryCount != span.EntryCount) continue;
            ref var kept = ref d.Entries[j];
            if (!ReferenceEquals(kept.Graphic, e.Graphic) || !repainted && !kept.Waiting) continue;
            if (repainted && drawn.IsEmpty)
            {
                // the clip it stood under stays with it, as the one its drawing's graphics stand under
                if (!kept.Waiting) (kept.Waiting, kept.At, kept.Commands, d.Gained) = (true, 0, 0, true);
            }
            else
            {
                var at = d.Commands.Append(drawn, new Vector2(e.Matrix.M31 - kept.Matrix.M31, e.Matrix.M32 - kept.Matrix.M32));
                if (at < 0) continue;
                d.KeepGained(j, at, drawn.Length);
            }
            if (repainted) s_kept.Add((span.Object, d, j));
        }
    }

    /// <summary>
    /// Draws the graphic of each object without children that took another shape (or moved) again where the last walk
    /// drew it, placed as a walk of the layer from <paramref name="from"/> places it now, and puts its commands in place
    /// of the ones it drew there. One the walk left out as unseen stays left out while it lies off the screen even
    /// grown by the margin (a walk culls it so, whatever the clip around it): only where it lies is noted, for the
    /// moves that may bring it into view. False, when one was not met by that walk as a graphic, or does not show now
    /// as it showed (in view and the clip around it, beyond the margin): the layer then walks.
    /// </summary>
    public bool TryReshape(List<SceneObject> reshapes, Canvas layer, in UIDrawSource.LayerStart from, ref DrawList.KeptRuns drawing, in Rect screen)
    {
        if (reshapes.Count == 0) return true;
        if (!_any) return false;
        foreach (var o in reshapes)
        {
            if (o.IsDestroyed || o.ChildCount > 0) return false;
            var at = -1;
            for (var i = 0; i < _entryCount && at < 0; i++)
                if (_entries[i].Graphic?.Owner == o) at = i;
            if (at < 0 && !o.ActiveInHierarchy) continue;
            if (at < 0) return false;
            ref var e = ref _entries[at];
            if (e.Graphic!.IsDestroyed) return false;
            UISystem.PlacedInLayer(o, layer, in from.ParentWorld, in from.ParentRect, out var world, out var rect);
            var m = DrawList.To2D(world);
            var bounds = DrawList.Bounds(rect, m);
            // its box is no longer where the rooms were found from
            _rooms.Drop();
            if (e.Waiting)
            {
                if (Showing(in bounds, false, default, in screen) != Shown.Out) return false;
                (e.Matrix, e.LocalRect, e.Bounds) = (m, rect, bounds);
                continue;
            }
            if (e.Culls && Showing(in bounds, e.ClipOn, in e.Clip, in screen) != Shown.In) return false;
            (e.Matrix, e.LocalRect, e.Bounds) = (m, rect, bounds);
            var drawn = Redraw(e.Graphic, in e);
            if (!StaysInside(in e, drawn, reshaped: true) || !drawing.Replace(e.At, e.Commands, drawn)) return false;
            var by = drawn.Length - e.Commands;
            e.Commands = drawn.Length;
            Shifted(at, e.At, by);
        }
        return true;
    }

    /// <summary>Draws a graphic as a walk does at a logged place, its commands held until the next one is drawn so.</summary>
    private static ReadOnlySpan<DrawCommand> Redraw(Graphic g, in DrawnEntry e)
    {
        s_commands.AsSpan(0, s_drawn).Clear();
        s_drawn = 0;
        s_repainted.Clear();
        UIDrawSource.DrawGraphic(s_repainted, g, in e.Matrix, in e.LocalRect, e.Alpha);
        DrawCounts.GraphicsDrawn++;
        // a graphic writes its few commands itself, or adds the ones an image kept: they are read where they lie
        if (s_repainted.Written(out var written)) return written;
        var n = s_repainted.Count;
        if (s_commands.Length < n) s_commands = new DrawCommand[Math.Max(n, s_commands.Length * 2)];
        s_repainted.CopySince(0, s_commands);
        s_repainted.Clear();
        s_drawn = n;
        return s_commands.AsSpan(0, n);
    }

    /// <summary>The commands a graphic drew where they lie in the layer's drawing, held as <see cref="Redraw"/> holds its.</summary>
    private static ReadOnlySpan<DrawCommand> Drawn(in DrawList.KeptRuns drawing, int at, int n, in DrawList.KeptRuns.Place near)
    {
        s_commands.AsSpan(0, s_drawn).Clear();
        if (s_commands.Length < n) s_commands = new DrawCommand[Math.Max(n, s_commands.Length * 2)];
        drawing.CopyTo(at, s_commands.AsSpan(0, n), in near);
        s_drawn = n;
        return s_commands.AsSpan(0, n);
    }

    /// <summary>
    /// The graphic logged at <paramref name="k"/>, whose commands start at <paramref name="at"/>, came to draw
    /// <paramref name="by"/> commands more (or fewer): the graphics and subtrees drawn after it lie as many further on
    /// (or back), and the subtrees around it hold as many more.
    /// </summary>
    private void Shifted(int k, int at, int by)
    {
        if (by == 0) return;
        CatchUp(k);
        for (var i = k + 1; i < Math.Min(_stale, _entryCount); i++)
            if (!_entries[i].Waiting) _entries[i].At += by;
        if (_stale < _entryCount) _behind += by;
        for (var i = 0; i < _spanCount; i++)
        {
            ref var span = ref _spans[i];
            if (span.EntryFrom <= k && k < span.EntryFrom + span.EntryCount)
            {
                // one that drew nothing till now, or only after it, starts with it
                if (span.Count == 0 || span.From > at) (span.From, span.Count) = (at, (span.Count == 0 ? at : span.From + span.Count) + by - at);
                else span.Count += by;
            }
            else if (span.EntryFrom > k) span.From += by;
        }
    }

    // Where a graphic drawn again is drawn before its commands take their place in the layer's drawing.
    private static readonly DrawList s_repainted = new();
    private static DrawCommand[] s_commands = new DrawCommand[16];
    private static int s_drawn;

    /// <summary>
    /// Draws each graphic whose own looks alone changed again where the last walk drew it (after any moves), and puts
    /// its commands in place of the ones it drew there: a walk would draw it so, and everything else as it was. A
    /// graphic the walk left out as unseen stays so, and so does one in a subtree that drew nothing (passed by out of
    /// view, as a panel waiting off the screen is) or switched off. False, when one was not met by the walk otherwise (a mask's hidden
    /// graphic, one in a subtree that drew); the layer then walks.
    /// </summary>
    public bool TryRepaint(List<Graphic> repaints, ref DrawList.KeptRuns drawing)
    {
        if (repaints.Count == 0) return true;
        if (!_any) return false;
        s_kept.Clear();
        s_repaints.Clear();
        foreach (var g in repaints)
        {
            if (g.IsDestroyed) return false;
            // one switched off was taken out of the log with its drawing, if it was in it (see TrySwitchOff)
            if (!g.Owner.ActiveInHierarchy) continue;
            var at = Logged(g);
            if (at >= 0) s_repaints.Add(at);
            else if (!DrewNothingAround(g.Owner)) return false;
        }
        // In the log's order, as crossings are drawn (see TryMove): the search for each one's place in the runs goes
        // on from the last, and the graphics after it are shifted once, when reached or at the end.
        s_repaints.Sort();
        var near = default(DrawList.KeptRuns.Place);
        (_stale, _behind) = (0, 0);
        var done = true;
        foreach (var at in s_repaints)
            if (!(done = Repaint(at, ref drawing, ref near))) break;
        CatchUp(_entryCount - 1);
        _stale = int.MaxValue;
        if (!done) return false;
        Freshen();
        return true;
    }

    // The places in the log of the graphics a mend draws again for their new looks (one layer at a time).
    private static readonly List<int> s_repaints = new();

    /// <summary>Draws the graphic logged at <paramref name="k"/> again for its new looks where the last walk drew it (see <see cref="TryRepaint"/>).</summary>
    private bool Repaint(int k, ref DrawList.KeptRuns drawing, ref DrawList.KeptRuns.Place near)
    {
        ref var e = ref _entries[k];
        if (e.Waiting)
        {
            KeepAround(k, [], repainted: true);
            return true;
        }
        CatchUp(k);
        var drawn = Redraw(e.Graphic!, in e);
        if (!StaysInside(in e, drawn, reshaped: false) || !drawing.Replace(e.At, e.Commands, drawn, ref near)) return false;
        var by = drawn.Length - e.Commands;
        e.Commands = drawn.Length;
        Shifted(k, e.At, by);
        KeepAround(k, drawn, repainted: true);
        return true;
    }

    /// <summary>
    /// Where the log holds a graphic, or -1: looked for from where it was last found (or logged) outward, since the
    /// graphics put in or taken out since move it only a little.
    /// </summary>
    private int Logged(Graphic g)
    {
        var hint = Math.Clamp(g.LoggedAt, 0, Math.Max(0, _entryCount - 1));
        for (var d = 0; d < _entryCount; d++)
        {
            int up = hint + d, down = hint - d - 1;
            if (up >= _entryCount && down < 0) break;
            if (up < _entryCount && ReferenceEquals(_entries[up].Graphic, g)) return g.LoggedAt = up;
            if (down >= 0 && ReferenceEquals(_entries[down].Graphic, g)) return g.LoggedAt = down;
        }
        return -1;
    }

    // The subtrees' drawings a mend kept new looks in, and the places of those graphics in them (one layer at a time).
    private static readonly List<(SceneObject Object, SubtreeDrawing Drawing, int Entry)> s_kept = new();

    /// <summary>
    /// Takes each drawing a mend kept new looks in as holding every new look, when each of its graphics given new looks
    /// since it was kept was kept so or waits out of view, and nothing inside it was marked since: only a change from
    /// here on is one to draw again (see <see cref="SubtreeDrawing.Repainted"/>).
    /// </summary>
    private static void Freshen()
    {
        foreach (var (o, d, _) in s_kept)
        {
            if (d.At == DrawChanges.Frame || o.InnerMark >= d.At) continue;
            var fresh = true;
            for (var j = 0; fresh && j < d.EntryCount; j++)
            {
                ref readonly var e = ref d.Entries[j];
                if (e.Waiting || e.Graphic!.RepaintedAt < d.At) continue;
                fresh = false;
                foreach (var (_, kd, kj) in s_kept)
                    fresh |= kd == d && kj == j;
            }
            if (fresh) d.At = DrawChanges.Frame;
        }
        s_kept.Clear();
    }

    /// <summary>
    /// Whether a walk would tell, of each graphic of the subtree that slide <paramref name="slide"/> moves, moved on the
    /// screen by <paramref name="move"/> (its own and those above it), that it shows or not, and what the subtree left
    /// out as unseen stays out of view: a graphic that comes into view or leaves it is drawn or taken out in place (see
    /// <see cref="Cross"/>). A graphic below another slide is weighed there. One whose moved box lies too near an edge
    /// to tell is placed as a walk from <paramref name="from"/> places it, and culled as the walk culls it. The graphics
    /// that cross are counted in <paramref name="crossings"/>: false past the most a move takes.
    /// </summary>
    private bool ShowsAsWalked(int slide, Vector2 move, in Rect screen, Canvas layer, in UIDrawSource.LayerStart from, ref int crossings)
    {
        ref readonly var span = ref _spans[s_moves[slide].Span];
        if (s_shown.Length < _entryCount) s_shown = new Shown[Math.Max(_entryCount, s_shown.Length * 2)];
        for (var k = span.EntryFrom; k < span.EntryFrom + span.EntryCount; k++)
        {
            ref readonly var e = ref _entries[k];
            // a label let run over its rectangle is drawn wherever it stands
            if (!e.Culls || s_in[k] != slide) continue;
            if (!Weigh(k, move, in span, in screen, layer, in from, ref crossings, out _)) return false;
        }
        return LeftOutStaysOut(in span, move, in screen);
    }

    /// <summary>
    /// Weighs the graphic logged at <paramref name="k"/>, moved on the screen by <paramref name="move"/> under the clip
    /// of <paramref name="span"/>: whether it shows goes to <see cref="s_shown"/>, told by a placement afresh when its
    /// moved box lies too near an edge (<paramref name="unsure"/>), and one that crosses is counted. False when it
    /// cannot be placed, or past the most crossings a move takes.
    /// </summary>
    private bool Weigh(int k, Vector2 move, in SubtreeSpan span, in Rect screen, Canvas layer, in UIDrawSource.LayerStart from, ref int crossings,
        out bool unsure)
    {
        ref readonly var e = ref _entries[k];
        var shown = Showing(SubtreeDrawing.Moved(e.Bounds, move), span.HasClip, in span.Clip, in screen);
        unsure = shown == Shown.Unsure;
        if (unsure)
        {
            if (e.Graphic is not { HasOwner: true, IsDestroyed: false } g) return false;
            UISystem.PlacedInLayer(g.Owner, layer, in from.ParentWorld, in from.ParentRect, out var world, out var rect);
            shown = Shows(DrawList.Bounds(rect, DrawList.To2D(world)), span.HasClip, in span.Clip, in screen) ? Shown.In : Shown.Out;
        }
        s_shown[k] = shown;
        if (e.Waiting != (shown == Shown.In)) return true;
        // one leaving a clip cut cleanly at its edges is most likely held where it stands, its commands only read
        // (see Cross), and costs next to nothing: only what is drawn or taken out counts
        if (!e.Waiting && CutsCleanly(span.HasClip, in span.Clip, in screen)) return true;
        return ++crossings <= MOST_CROSSINGS;
    }

    /// <summary>Whether a clip lies on the screen and its backend's scissor cuts it cleanly along both axes (see <see cref="Holds"/>).</summary>
    private static bool CutsCleanly(bool clipOn, in Rect clip, in Rect screen) =>
        clipOn && OnScreen(in clip, in screen) && CutsAlongX(in clip) && CutsAlongY(in clip);

    /// <summary>Whether what a subtree left out as unseen stays out of view, moved by <paramref name="move"/>.</summary>
    private static bool LeftOutStaysOut(in SubtreeSpan span, Vector2 move, in Rect screen)
    {
        if (!span.AnyLeftOut) return true;
        var shows = span.HasClip ? span.Clip.Intersect(screen) : screen;
        return !Grown(SubtreeDrawing.Moved(span.LeftOut, move), MARGIN).Overlaps(shows);
    }

    private enum Shown : byte { In, Out, Unsure }

    // Whether each graphic of the subtrees being moved shows, moved, by its place in the log (one layer at a time).
    private static Shown[] s_shown = new Shown[64];

    /// <summary>
    /// Whether a graphic's box moved shows: in view (and the clip around it) even shrunk by the margin, out of it even
    /// grown by it, or too near an edge to tell what a walk, working the box out afresh, would find.
    /// </summary>
    private static Shown Showing(in Rect bounds, bool hasClip, in Rect clip, in Rect screen) =>
        Shows(Grown(bounds, -MARGIN), hasClip, in clip, in screen) ? Shown.In
        : Shows(Grown(bounds, MARGIN), hasClip, in clip, in screen) ? Shown.Unsure : Shown.Out;

    // As a walk culls a graphic (see UIDrawSource): inside the clip around it and on the screen.
    private static bool Shows(in Rect bounds, bool hasClip, in Rect clip, in Rect screen) =>
        (!hasClip || clip.Overlaps(bounds)) && screen.Overlaps(bounds);

    /// <summary>
    /// Whether the nearest subtree around an object that the last walk logged drew nothing: nothing in it shows, and
    /// a graphic's new looks do not change that.
    /// </summary>
    private bool DrewNothingAround(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (Find(p) is >= 0 and var at) return _spans[at].Count == 0 && _spans[at].EntryCount == 0;
        return false;
    }

    /// <summary>
    /// Logs the span of an object that a subtree around it added again whole (its kept drawing, which logs none of the
    /// subtrees inside), or passed by: its graphics are those of that subtree's drawn by it and below it, which follow
    /// each other in the log, and their commands must too; one that logged none in a subtree that drew is not told.
    /// It lies under that subtree's clip, with no mask between, and what that subtree left out is taken as what it
    /// left out (more, if anything, which only makes a move walk sooner). Its parent's matrix is worked out as the walk
    /// works it out. The place of the span, or -1 when it cannot be told.
    /// </summary>
    private int LogInside(SceneObject o, Canvas layer, in UIDrawSource.LayerStart from)
    {
        if (o.Parent is not { } parent) return -1;
        var around = -1;
        for (var p = parent; p != null && around < 0; p = p.Parent) around = Find(p);
        if (around < 0) return -1;
        var outer = _spans[around];
        UISystem.PlacedInLayer(parent, layer, in from.ParentWorld, in from.ParentRect, out var world, out _);
        if (_spans.Length == _spanCount) Array.Resize(ref _spans, Math.Max(4, _spanCount * 2));
        if (outer is { EntryCount: 0, Count: 0 })
        {
            // Passed by out of view (or drawing nothing): the box it left out holds this one's, unless a mask between
            // them cut the box to its own rectangle.
            for (var p = parent; p != outer.Object; p = p.Parent!)
                if (Masks(p)) return -1;
            if (Masks(outer.Object)) return -1;
            _spans[_spanCount] = outer with { Object = o, Placement = DrawList.To2D(world) };
            return _spanCount++;
        }
        int first = -1, last = -1, at = -1, count = 0;
        for (var k = outer.EntryFrom; k < outer.EntryFrom + outer.EntryCount; k++)
        {
            ref readonly var e = ref _entries[k];
            if (e.Graphic is not { HasOwner: true } g) return -1;
            if (g.Owner != o && !Under(g.Owner, o))
            {
                if (first >= 0 && last < 0) last = k - 1;
                continue;
            }
            if (last >= 0) return -1;
            if (first < 0) first = k;
            if (e.Waiting) continue;
            if (at >= 0 && e.At != at + count) return -1;
            if (at < 0) at = e.At;
            count += e.Commands;
        }
        if (first < 0) return -1;
        var end = outer.EntryFrom + outer.EntryCount;
        if (last < 0) last = end - 1;
        // one whose graphics all wait out of view starts where the next drawn after them does
        if (at < 0) at = DrawnAround(last, last + 1).Next is var next && next < end ? _entries[next].At : outer.From + outer.Count;
        _spans[_spanCount] = outer with { Object = o, From = at, Count = count, EntryFrom = first, EntryCount = last + 1 - first, Placement = DrawList.To2D(world) };
        return _spanCount++;
    }

    private static bool Masks(SceneObject o)
    {
        foreach (var c in o.ComponentList)
            if (c is Mask { Enabled: true } or RectMask { Enabled: true }) return true;
        return false;
    }

    private int Find(SceneObject o)
    {
        for (var i = 0; i < _spanCount; i++)
            if (_spans[i].Object == o) return i;
        return -1;
    }

    /// <summary>Whether <paramref name="o"/> lies below <paramref name="above"/>.</summary>
    private static bool Under(SceneObject o, SceneObject above)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == above) return true;
        return false;
    }

    private static Rect Grown(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static Rect Union(Rect a, Rect b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
}

/// <summary>
/// One subtree a layer's walk went through or added again: where its commands lie in the list and its graphics in
/// the walk's log, whether it may move (no mask inside), what it left out as unseen, and what it was drawn under (its
/// parent's matrix on the screen and the clip around it).
/// </summary>
internal struct SubtreeSpan
{
    public SceneObject Object;
    public int From, Count;
    public int EntryFrom, EntryCount;
    public bool Movable;
    public bool AnyLeftOut;
    public Rect LeftOut;
    public Matrix3x2 Placement;
    public bool HasClip;
    public Rect Clip;
}
