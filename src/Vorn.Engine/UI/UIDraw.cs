using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// Draws the UI and the world into the frame's draw list, bottom first: world items and camera canvases by
/// sorting order, then overlay canvases by sorting order; in a canvas parents before children, clipped by the
/// masks above and faded by the canvas groups above. Ray casts walk the same order.
/// </summary>
public sealed class UIDrawSource : IDrawSource
{
    public static readonly UIDrawSource Instance = new();

    private UIDrawSource()
    {
    }

    private readonly List<ILayerItem> _layers = new();

    public int SortKey => 0;

    /// <summary>Makes sure the render pipeline draws the UI (its sources are cleared on engine resets).</summary>
    internal static void EnsureRegistered()
    {
        RenderPipeline.Register(Instance);
    }

    public void Collect(DrawList list)
    {
        UISystem.EnsureLayout();
        // room drawers gave back since the last frame may be handed on now (no list drawn before refers to it any more)
        KeptRoom<DrawCommand>.Settle();
        KeptRoom<DrawList.Run>.Settle();
        KeptRoom<DrawnEntry>.Settle();
        var camera = Camera.Main;
        // One view for every world item: the camera does not move while a frame is drawn.
        var view = AnimationDrawing.WorldToScreen(camera);
        var screen = new Rect(0, 0, Input.ScreenSize.X, Input.ScreenSize.Y);
        UISystem.FillLayers(_layers);
        DrawChanges.NextFrame();
        DrawChanges.Drawing = true;
        try
        {
            DrawLayers(list, camera, view, screen);
        }
        finally
        {
            DrawChanges.Drawing = false;
            _layers.Clear();
        }
    }

    private void DrawLayers(DrawList list, Camera? camera, Matrix3x2? view, Rect screen)
    {
        bool worldDone = false;
        foreach (var layer in _layers)
        {
            if (!worldDone && !layer.InWorld)
            {
                worldDone = true;
                AddPostEffects(list, camera);
            }
            switch (layer)
            {
                case Canvas c:
                    DrawLayer(list, c, screen);
                    break;
                case SpriteRenderer sr when view is { } through:
                    sr.Draw(list, through);
                    break;
                case SkeletalModel model:
                    AnimationDrawing.DrawModel(list, model, view);
                    break;
                case ParticleEmitter emitter when emitter.ParticleCount > 0:
                    AnimationDrawing.DrawParticles(list, emitter, view);
                    break;
            }
        }
        if (!worldDone)
            AddPostEffects(list, camera);
    }

    /// <summary>Where a canvas layer was drawn from: what it sits in, the opacity above it and the screen it was culled to.</summary>
    internal struct LayerStart
    {
        public Matrix4x4 ParentWorld;
        public Rect ParentRect;
        public Rect Screen;
        public float Alpha;
    }

    /// <summary>The changes running a layer keeps its drawing through: past them it keeps nothing until it stands still.</summary>
    private const int KEPT_CHANGES = 3;

    // Most of a screen stands still from frame to frame: a layer in which nothing was marked since it last drew (see
    // DrawChanges), drawn from the same start, adds the commands it drew then without walking its graphics; one in
    // which subtrees only moved moves their commands in what it drew, when it can (see LayerSpans).
    private static void DrawLayer(DrawList list, Canvas c, Rect screen)
    {
        if (c.RectTransform == null) return;
        // What lies above the layer is worked out again only when something up there was marked since; what was kept
        // of it is what the layer drew from, so only what was worked out again is compared.
        LayerStart from;
        var fromKept = c.DrawnEpoch == DrawChanges.Epoch && DrawChanges.StillSince(c.Owner.Parent, c.DrawnAt) && DrawList.SameBits(screen, c.DrawnFrom.Screen);
        if (fromKept)
        {
            from = c.DrawnFrom;
        }
        else
        {
            UISystem.LayerAbove(c, out var world, out var rect, out var above);
            from = new LayerStart { ParentWorld = world, ParentRect = rect, Screen = screen, Alpha = above };
            c.DrawnAt = DrawChanges.Frame;
        }
        // an opacity changed beside moves, shapes or switches is walked for: each is mended alone
        var changed = c.DrawChanged || !fromKept && (c.DrawnEpoch != DrawChanges.Epoch || !DrawList.SameBits(from, c.DrawnFrom))
            || c.SwitchedSinceDrawn() || c.Regroups.Count > 0 && (c.Slides.Count > 0 || c.Reshapes.Count > 0 || c.Switches.Count > 0);
        var slid = c.Slides.Count > 0 || c.Repaints.Count > 0 || c.Reshapes.Count > 0 || c.Switches.Count > 0 || c.Regroups.Count > 0;
        var flung = c.Spans != null && c.Spans.StillFlung(c.Slides);
        s_comeIn.Clear();
        if (!changed && !flung && c.Drawn.Any && (!slid || c.Spans != null && c.Spans.TrySwitchOff(c.Switches, ref c.Drawn)
            && c.Spans.TryMove(c.Slides, c.Reshapes, s_comeIn, ref c.Drawn, in screen, c, in from) && TrySwitchOn(c, in from, screen)
            && c.Spans.TryReshape(c.Reshapes, c, in from, ref c.Drawn, in screen) && TryRegroup(c, in from, screen)
            && c.Spans.TryRepaint(c.Repaints, ref c.Drawn)))
        {
            if (slid)
            {
                DrawCounts.LayersMended++;
                c.Drawn.Join();
            }
            c.Slides.Clear();
            c.Repaints.Clear();
            c.Reshapes.Clear();
            c.Switches.Clear();
            c.Regroups.Clear();
            c.Drawn.AddTo(list);
            c.ChangedFrames = 0;
            return;
        }
        c.Slides.Clear();
        c.Repaints.Clear();
        c.Reshapes.Clear();
        c.Switches.Clear();
        c.Regroups.Clear();
        c.DrawChanged = false;
        DrawCounts.LayerWalks++;
        var start = list.Count;
        var v = new DrawVisitor(list, screen, c.KeepsStillSubtrees);
        // drawing reads no ray cast settings
        UISystem.Walk(c, in from.ParentWorld, in from.ParentRect, from.Alpha, blocks: true, ref v, screen);
        v.Finish();
        // A layer that changes frame after frame (a panel being filled, a fade) would copy what it drew each time only
        // to draw anew the next: past a few changes running it keeps its drawing again once a frame has passed without
        // a change. Most changes come in runs of one to three frames (a number written and its box grown the frame
        // after, a panel shown and filled), and a layer that let its drawing go walks once more at rest to keep it,
        // which costs more than keeping it now. One that only moved keeps it, so that the moves that follow may move it.
        c.ChangedFrames = changed ? c.ChangedFrames + 1 : 0;
        // One flung past more crossings a frame than a walk costs, frame after frame, keeps nothing till the fling
        // slows (see LayerSpans.StillFlung).
        if (c.ChangedFrames > KEPT_CHANGES || flung)
        {
            c.Drawn.Drop();
            c.Spans?.Drop();
        }
        else
        {
            c.Drawn.Keep(list, start);
            if (c.KeepsStillSubtrees) v.KeepSpans(c.Spans ??= new LayerSpans(), start);
        }
        c.DrawnFrom = from;
        c.DrawnEpoch = DrawChanges.Epoch;
    }

    // What an object switched on draws alone, before its commands take their place in its layer's drawing.
    private static readonly DrawList s_switchedOn = new();

    // The subtrees that slid which the layer's last walk drew nothing of and that may now come into view (one layer at
    // a time), taken out of its log to be drawn alone (see LayerSpans.TryMove).
    private static readonly List<SceneObject> s_comeIn = new();

    /// <summary>
    /// Draws each object switched on since the layer last drew, and drawn now, and each subtree that slid which may
    /// come into view, alone as a walk of the layer draws it (after the moves of what the layer drew before), and puts
    /// what it drew in its place among the layer's drawing and log (see <see cref="LayerSpans.TryInsert"/>); one below
    /// another drawn so is drawn with it. False when one cannot be (one coming into view lies above or below one
    /// switched on): the layer then walks.
    /// </summary>
    private static bool TrySwitchOn(Canvas c, in LayerStart from, Rect screen)
    {
        foreach (var (o, was) in c.Switches)
        {
            if (!SwitchedOn(o, was)) continue;
            var under = false;
            foreach (var (above, wasAbove) in c.Switches)
                under |= above != o && SwitchedOn(above, wasAbove) && o.IsDescendantOf(above);
            foreach (var comes in s_comeIn)
                if (comes == o || comes.IsDescendantOf(o) || o.IsDescendantOf(comes)) return false;
            if (!under && !DrawAloneInto(c, o, in from, screen)) return false;
        }
        foreach (var o in s_comeIn)
        {
            var under = false;
            foreach (var above in s_comeIn)
                under |= above != o && o.IsDescendantOf(above);
            if (!under && !DrawAloneInto(c, o, in from, screen)) return false;
        }
        return true;
    }

    /// <summary>
    /// Draws each object whose group opacity changed since the layer last drew alone again in its place: what the last
    /// walk drew of it taken out, then drawn as a walk draws it now (one below another so is drawn with it). False when
    /// one cannot be: the layer then walks.
    /// </summary>
    private static bool TryRegroup(Canvas c, in LayerStart from, Rect screen)
    {
        foreach (var o in c.Regroups)
        {
            if (o.IsDestroyed) return false;
            var under = false;
            foreach (var above in c.Regroups)
                under |= above != o && o.IsDescendantOf(above);
            if (under) continue;
            if (!c.Spans!.TryTakeOut(o, ref c.Drawn)) return false;
            if (o.ActiveInHierarchy && !DrawAloneInto(c, o, in from, screen)) return false;
        }
        return true;
    }

    private static bool DrawAloneInto(Canvas c, SceneObject o, in LayerStart from, Rect screen)
    {
        s_switchedOn.Clear();
        var v = new DrawVisitor(s_switchedOn, screen, keeps: true);
        var drawn = UISystem.DrawAlone(o, c, in from.ParentWorld, in from.ParentRect, from.Alpha, screen, ref v);
        v.Finish();
        drawn = drawn && v.InsertInto(c.Spans!, o, ref c.Drawn);
        s_switchedOn.Clear();
        return drawn;
    }

    private static bool SwitchedOn(SceneObject o, bool wasActive) => !wasActive && !o.IsDestroyed && o.ActiveInHierarchy;

    /// <summary>Whether a graphic may draw past its rectangle (a label let run over it): it is drawn wherever it stands.</summary>
    internal static bool Overflows(Graphic g) =>
        g is Label { HorizontalOverflow: HorizontalOverflow.Overflow } or Label { VerticalOverflow: VerticalOverflow.Overflow };

    /// <summary>Draws a graphic as a walk does: its shadows first, then itself, in its tint faded by the groups above.</summary>
    internal static void DrawGraphic(DrawList list, Graphic g, in Matrix3x2 m, in Rect localRect, float groupAlpha)
    {
        var tint = g.TintFor(groupAlpha);
        // most graphics were never given a shadow: their components are not looked through
        if (g.Owner.MayShade)
        {
            var components = g.Owner.ComponentList;
            for (var ci = 0; ci < components.Count; ci++)
            {
                if (components[ci] is not Shadow s || !s.Enabled || s.IsDestroyed) continue;
                var ec = s.EffectColor;
                if (s.UseGraphicAlpha) ec = ec with { A = ec.A * tint.A };
                foreach (var off in s.Offsets())
                    g.Draw(list, Matrix3x2.CreateTranslation(off) * m, localRect, ec);
            }
        }
        g.Draw(list, m, localRect, tint);
    }

    // The camera's passes change what it drew, the world; the overlay UI draws over them untouched.
    private static void AddPostEffects(DrawList list, Camera? camera)
    {
        if (camera == null)
            return;
        foreach (var material in camera.PostEffects)
            list.AddPostEffect(material);
    }

    private struct DrawVisitor : IUIVisitor
    {
        public DrawList List;
        public Rect Screen;
        private bool _clipOn;
        private Rect _clip;
        // The clips pushed and not yet popped by this walk, and, for the subtree being walked, what it left out as
        // unseen and whether a mask lies in it.
        private int _clipDepth;
        private bool _anyLeftOut;
        private Rect _leftOut;
        private bool _masked;
        // The graphics drawn in this walk so far, which a subtree keeps the part of that is its own.
        private DrawnEntry[] _entries;
        private int _entryCount;

        private readonly bool _keeps;

        public DrawVisitor(DrawList list, Rect screen, bool keeps)
        {
            List = list;
            Screen = screen;
            _keeps = keeps;
            _entries = s_entries;
        }

        /// <summary>The most commands a subtree keeps.</summary>
        private const int MOST_KEPT = 64;

        /// <summary>The most commands a subtree that moves as a whole keeps.</summary>
        private const int MOST_KEPT_MOVING = 1024;

        // One log for every walk: walks come one after another on the game's thread.
        private static DrawnEntry[] s_entries = new DrawnEntry[256];

        // The subtrees this walk went through or added again, for the layer to move them (see LayerSpans).
        private static SubtreeSpan[] s_spans = new SubtreeSpan[64];
        private int _spanCount;

        /// <summary>
        /// Logs a subtree just walked or added again: its commands are those from its first graphic drawn on, its
        /// graphics those logged from <paramref name="entries"/> on.
        /// </summary>
        private void LogSpan(SceneObject o, int entries, bool movable, bool anyLeftOut, in Rect leftOut, in Matrix3x2 placement, in Rect clip, bool hasClip)
        {
            if (_spanCount == s_spans.Length) Array.Resize(ref s_spans, s_spans.Length * 2);
            var first = FirstDrawn(entries);
            var from = first >= 0 ? _entries[first].At : List.Count;
            // written where it stays, field by field (see Log)
            ref var span = ref s_spans[_spanCount++];
            (span.Object, span.From, span.Count, span.EntryFrom, span.EntryCount, span.Movable) = (o, from, List.Count - from, entries, _entryCount - entries, movable);
            (span.AnyLeftOut, span.LeftOut, span.Placement, span.HasClip, span.Clip) = (anyLeftOut, leftOut, placement, hasClip, clip);
        }

        /// <summary>Puts what this walk of one object alone drew and logged among its layer's (see <see cref="LayerSpans.TryInsert"/>).</summary>
        public readonly bool InsertInto(LayerSpans spans, SceneObject o, ref DrawList.KeptRuns drawing)
        {
            var done = !_masked && spans.TryInsert(o, _entries.AsSpan(0, _entryCount), s_spans.AsSpan(0, _spanCount), List, _anyLeftOut, in _leftOut,
                ref drawing);
            s_spans.AsSpan(0, _spanCount).Clear();
            return done;
        }

        /// <summary>Hands the layer what this walk logged, for the moves that may follow.</summary>
        public readonly void KeepSpans(LayerSpans spans, int start)
        {
            spans.Keep(_entries.AsSpan(0, _entryCount), s_spans.AsSpan(0, _spanCount), start);
            s_spans.AsSpan(0, _spanCount).Clear();
        }

        public void Visit(ref UIVisit v)
        {
            if (v.Hidden || v.GroupAlpha <= 0) return;
            var g = v.Graphic;
            var m = DrawList.To2D(v.World);
            var bounds = DrawList.Bounds(v.LocalRect, m);
            var overflows = Overflows(g);
            if (!overflows && (v.HasClip && !v.Clip.Overlaps(bounds) || !Screen.Overlaps(bounds)))
            {
                // A subtree that keeps its drawing keeps this graphic too, as waiting, so that when the subtree only
                // moves it is drawn as it comes into view rather than the subtree walked again.
                if (_keeps)
                {
                    ref var w = ref Log(g, in bounds, in m, in v.LocalRect, v.GroupAlpha);
                    Waits(ref w);
                }
                else LeftOut(in bounds);
                return;
            }
            ClipTo(v.HasClip, v.Clip);
            DrawCounts.GraphicsDrawn++;
            var before = List.Count;
            Draw(g, in m, in v.LocalRect, v.GroupAlpha);
            ref var e = ref Log(g, in bounds, in m, in v.LocalRect, v.GroupAlpha);
            (e.Culls, e.Waiting, e.At, e.Commands, e.ClipOn, e.Clip, e.ClipDepth) = (!overflows, false, before, List.Count - before, _clipOn, _clip, _clipDepth);
        }

        private readonly void Draw(Graphic g, in Matrix3x2 m, in Rect localRect, float groupAlpha) => DrawGraphic(List, g, in m, in localRect, groupAlpha);

        /// <summary>
        /// Logs a graphic met, where and how it was placed; the caller writes the rest. Each field is written where the
        /// entry stays: an entry built aside and copied in whole costs several times its fields, once a graphic.
        /// </summary>
        private ref DrawnEntry Log(Graphic g, in Rect bounds, in Matrix3x2 m, in Rect localRect, float alpha)
        {
            if (_entryCount == _entries.Length)
            {
                Array.Resize(ref _entries, _entries.Length * 2);
                s_entries = _entries;
            }
            ref var e = ref _entries[_entryCount++];
            (e.Graphic, e.Bounds, e.Matrix, e.LocalRect, e.Alpha) = (g, bounds, m, localRect, alpha);
            return ref e;
        }

        /// <summary>Makes an entry one of a graphic left out as unseen: it has no commands and no clip of its own in the list.</summary>
        private static void Waits(ref DrawnEntry entry)
        {
            entry.Waiting = true;
            entry.Culls = true;
            entry.At = entry.Commands = entry.ClipDepth = 0;
            entry.ClipOn = false;
            entry.Clip = default;
        }

        /// <summary>Logs a kept drawing's entries as they were kept, for the caller to bring to where they stand now.</summary>
        private Span<DrawnEntry> LogCopy(SubtreeDrawing d)
        {
            var n = d.EntryCount;
            if (_entryCount + n > _entries.Length)
            {
                Array.Resize(ref _entries, Math.Max(_entries.Length * 2, _entryCount + n));
                s_entries = _entries;
            }
            var logged = _entries.AsSpan(_entryCount, n);
            d.Entries.AsSpan(0, n).CopyTo(logged);
            _entryCount += n;
            return logged;
        }

        private void ClipTo(bool on, Rect clip)
        {
            if (on == _clipOn && (!on || clip == _clip)) return;
            if (_clipOn)
            {
                List.PopClip();
                _clipDepth--;
            }
            if (on)
            {
                List.PushClip(clip);
                _clipDepth++;
            }
            _clipOn = on;
            _clip = clip;
        }

        public readonly bool KeepsSubtrees => _keeps;

        // The subtrees the walk is in, from the outermost one walked afresh, and how many of them will keep what it draws.
        private int _open, _keeping;

        public readonly bool WaitsUnseen => _keeping > 0;

        public void LeftOut(in Rect onScreen)
        {
            _leftOut = _anyLeftOut ? Union(_leftOut, onScreen) : onScreen;
            _anyLeftOut = true;
        }

        public void Masked() => _masked = true;

        // Nothing of it is drawn, so it moves as long as it stays out of view, mask or not.
        public void PassedBy(SceneObject o, in Matrix3x2 placement, in Rect clip, bool hasClip, in Rect onScreen, bool empty) =>
            LogSpan(o, _entryCount, movable: true, anyLeftOut: !empty, in onScreen, in placement, in clip, hasClip);

        public bool TryReuse(SceneObject o, in Matrix3x2 parent, in Matrix3x2 placement, in Rect rect, in Rect clip, bool hasClip, float alpha, in Rect shows)
        {
            if (o.Drawing is not { } d || !d.Fits(o, in placement, in rect, in clip, hasClip, alpha, in Screen, in shows, out var by))
                return false;
            // A graphic in it given new looks since it was kept is drawn again where it stands, as one that comes into
            // view is, when nothing inside clips; a drawing with a mask inside is walked again, as if a change inside
            // it had been marked before this frame. One that holds none is not looked through for them again: nothing
            // in it was marked since it was kept either, or it would not fit.
            var repainted = d.Repainted();
            if (repainted && !d.Movable)
            {
                o.InnerMark = DrawChanges.Frame - 1;
                return false;
            }
            if (!repainted) d.At = DrawChanges.Frame;
            DrawCounts.SubtreesReused++;
            d.Reused = true;
            var logged = _entryCount;
            var leftOutNow = d.LeftOut;
            if (by == default && !d.Gained && !repainted)
            {
                // The commands begin with the clip of the first graphic drawn, which the list is brought to as a walk
                // would; the graphics waiting out of view stay so.
                var at = List.Count;
                var depth = 0;
                if (d.FirstDrawn >= 0)
                {
                    ref readonly var first = ref d.Entries[d.FirstDrawn];
                    ClipTo(first.ClipOn, first.Clip);
                    at = List.Count;
                    depth = _clipDepth - first.ClipDepth;
                    d.Commands.AddTo(List, d.ClipDepthChange);
                }
                foreach (ref var e in LogCopy(d))
                {
                    if (e.Waiting) continue;
                    e.At += at;
                    e.ClipDepth += depth;
                }
                if (d.FirstDrawn >= 0)
                {
                    _clipDepth += d.ClipDepthChange;
                    (_clipOn, _clip) = (d.ExitClipOn, d.ExitClip);
                }
                if (d.AnyLeftOut) LeftOut(in d.LeftOut);
            }
            else
            {
                // Moved (or holding graphics drawn since it was kept, which a walk where it was kept would not all
                // draw): with no mask inside, every graphic was clipped by the clip around the subtree alone, so each
                // is drawn or culled by its moved box as a walk would, under that clip. The graphics drawn are added
                // by reference, moved as the list is read, in runs of those that follow each other; one that was
                // waiting out of view and comes into it is drawn now, and the subtree keeps its drawing as it stands.
                // A graphic drawn so is kept in the drawing after the commands it holds, moved back to where the
                // drawing was kept, and the rest stays as it is: the drawing is not copied again for one graphic come
                // in. When its room is full, one a subtree around keeps, or a small one, keeps what the list holds of
                // it now; a large drawing (a list's content) that no subtree around keeps keeps what it had, and what
                // comes into view is drawn anew at each walk until the subtree is walked again. The layer is told
                // where all of it lies all the same, so that the moves that follow move what this walk drew rather
                // than walk again.
                var keeps = _open > 0 || d.Commands.Span.Length <= MOST_KEPT;
                var entries = LogCopy(d);
                var drawnAnew = false;
                var gains = d.FirstDrawn >= 0;
                int runStart = 0, runCount = 0;
                // Read once: the graphics' entries are written through references the compiler cannot tell from
                // these. The list is brought to the clip around the subtree at the first graphic drawn, and stays
                // there for the others (drawing a graphic changes no clip).
                var (screen, around) = (Screen, clip);
                var clipped = false;
                (bool On, Rect Clip, int Depth) at = default;
                for (var i = 0; i < entries.Length; i++)
                {
                    ref var e = ref entries[i];
                    var redraw = repainted && !e.Waiting && e.Graphic!.RepaintedAt >= d.At;
                    var bounds = SubtreeDrawing.Moved(e.Bounds, by);
                    e.Bounds = bounds;
                    e.Matrix.M31 += by.X;
                    e.Matrix.M32 += by.Y;
                    if (e.Culls && (hasClip && !around.Overlaps(bounds) || !screen.Overlaps(bounds)))
                    {
                        // one given new looks out of view waits, to be drawn with them once it comes in (the clip it
                        // stood under stays with it, as the one its drawing's graphics stand under)
                        if (redraw) (d.Entries[i].Waiting, d.Entries[i].At, d.Entries[i].Commands, d.Gained) = (true, 0, 0, true);
                        Waits(ref e);
                        continue;
                    }
                    if (!clipped)
                    {
                        ClipTo(hasClip, around);
                        (at, clipped) = ((_clipOn, _clip, _clipDepth), true);
                    }
                    if (runCount > 0 && (e.Waiting || redraw || runStart + runCount != e.At))
                    {
                        d.Commands.AddMovedTo(List, runStart, runCount, by);
                        runCount = 0;
                    }
                    if (e.Waiting || redraw)
                    {
                        var before = List.Count;
                        DrawCounts.GraphicsDrawn++;
                        Draw(e.Graphic!, in e.Matrix, in e.LocalRect, e.Alpha);
                        (e.Waiting, e.At, e.Commands) = (false, before, List.Count - before);
                        drawnAnew = true;
                        var kept = gains ? d.Commands.Append(List, before, by) : -1;
                        gains = kept >= 0;
                        if (gains) d.KeepGained(i, kept, e.Commands);
                    }
                    else
                    {
                        if (runCount == 0) runStart = e.At;
                        e.At = List.Count + runCount;
                        runCount += e.Commands;
                    }
                    (e.ClipOn, e.Clip, e.ClipDepth) = at;
                }
                if (runCount > 0) d.Commands.AddMovedTo(List, runStart, runCount, by);
                // it holds every new look now: only a change from here on is one to draw again
                if (repainted && gains) d.At = DrawChanges.Frame;
                var leftOut = leftOutNow = SubtreeDrawing.Moved(d.LeftOut, by);
                if (drawnAnew && !gains && keeps)
                {
                    d.LeftOut = leftOut;
                    Keep(d, logged, in placement, in rect, in clip, hasClip, alpha, refills: repainted);
                    d.Reused = true;
                }
                if (d.AnyLeftOut) LeftOut(in leftOut);
            }
            LogSpan(o, logged, d.Movable, d.AnyLeftOut, in leftOutNow, in parent, in clip, hasClip);
            _masked |= !d.Movable;
            return true;
        }

        public SubtreeStart BeginSubtree(SceneObject o)
        {
            // Most of a screen is drawn once and then stands, so a subtree walked for the first time keeps what it
            // draws. So does one that stood still from the walk before to this one, and one whose last drawing was
            // added again since it was kept (a list's cell refilled for its next entry, a panel changed now and
            // then): what this walk draws holds until it is marked again. One marked from walk to walk while its
            // drawing was never added again (a number counting up, a panel being filled, a fade) is likely to
            // change again: it keeps nothing until it stood still from one walk to the next.
            var still = o.DrawWalkedAt == 0 || o.InnerMark < o.DrawWalkedAt || o.Drawing is { Any: true, Reused: true };
            var start = new SubtreeStart { AnyLeftOut = _anyLeftOut, LeftOut = _leftOut, Movable = !_masked, Entries = _entryCount, Still = still };
            if (still) _keeping++;
            _anyLeftOut = false;
            _masked = false;
            _open++;
            return start;
        }

        public void EndSubtree(SceneObject o, in SubtreeStart start, in Matrix3x2 parent, in Matrix3x2 placement, in Rect rect, in Rect clip, bool hasClip, float alpha)
        {
            DrawCounts.SubtreeWalks++;
            LogSpan(o, start.Entries, !_masked, _anyLeftOut, in _leftOut, in parent, in clip, hasClip);
            _open--;
            var still = start.Still;
            if (still) _keeping--;
            // One that moved itself since, and nothing in it (a list's content scrolling), will be moved again; so will
            // one kept for that before, while it keeps still inside.
            var moving = o.DrawWalkedAt != 0 && o.DrawMark >= o.DrawWalkedAt && o.InnerMark < o.DrawWalkedAt || o.Drawing is { Moves: true };
            o.DrawWalkedAt = DrawChanges.Frame;
            // What it keeps starts at its first graphic: the clip the list stood at before that is the walk's.
            var first = FirstDrawn(start.Entries);
            var from = first >= 0 ? _entries[first].At : List.Count;
            // A large subtree (a whole screen's panel) is seldom still as a whole, while the smaller ones in it that
            // are keep their own drawings: keeping its copy too would only hold the same commands once more. One
            // that moves as a whole is added moved from its own copy frame after frame, without going to its parts.
            if (still && List.Count - from <= (moving ? MOST_KEPT_MOVING : MOST_KEPT))
            {
                var d = o.Drawing ??= SubtreeDrawing.Take();
                (d.Movable, d.AnyLeftOut, d.LeftOut, d.Moves) = (!_masked, _anyLeftOut, _leftOut, moving);
                Keep(d, start.Entries, in placement, in rect, in clip, hasClip, alpha);
            }
            else if (o.Drawing is { } d)
            {
                d.Any = false;
                d.Commands.Drop();
                d.Moves &= still;
            }
            // What the subtree left out, and a mask in it, count for the subtrees around it too.
            if (start.AnyLeftOut) LeftOut(in start.LeftOut);
            _masked |= !start.Movable;
        }

        /// <summary>The first entry from <paramref name="start"/> on that drew, or -1.</summary>
        private readonly int FirstDrawn(int start)
        {
            for (var i = start; i < _entryCount; i++)
                if (!_entries[i].Waiting) return i;
            return -1;
        }

        /// <summary>Keeps in a subtree's drawing what the list holds of it now: the entries logged from <paramref name="start"/> on and their commands.</summary>
        private void Keep(SubtreeDrawing d, int start, in Matrix3x2 placement, in Rect rect, in Rect clip, bool hasClip, float alpha, bool refills = false)
        {
            var first = FirstDrawn(start);
            var from = first >= 0 ? _entries[first].At : List.Count;
            if (first >= 0) d.Commands.Keep(List, from, growing: d.Moves && d.Movable, refills);
            d.KeepEntries(_entries.AsSpan(start, _entryCount - start), from, first >= 0 ? _entries[first].ClipDepth : _clipDepth);
            d.Any = true;
            d.Reused = false;
            d.Gained = false;
            d.At = DrawChanges.Frame;
            d.Epoch = DrawChanges.Epoch;
            d.ClipDepthChange = first >= 0 ? _clipDepth - _entries[first].ClipDepth : 0;
            (d.Placement, d.Rect, d.Screen, d.Clip, d.HasClip, d.Alpha) = (placement, rect, Screen, clip, hasClip, alpha);
            (d.ExitClipOn, d.ExitClip) = (_clipOn, _clip);
        }

        private static Rect Union(Rect a, Rect b) =>
            Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

        public void Finish()
        {
            ClipTo(false, default);
        }
    }
}
