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
        var camera = Camera.Main;
        // One view for every world item: the camera does not move while a frame is drawn.
        var view = AnimationDrawing.WorldToScreen(camera);
        var screen = new Rect(0, 0, Input.ScreenSize.X, Input.ScreenSize.Y);
        UISystem.FillLayers(_layers);
        DrawChanges.NextFrame();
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
        _layers.Clear();
    }

    /// <summary>Where a canvas layer was drawn from: what it sits in, the opacity above it and the screen it was culled to.</summary>
    internal struct LayerStart
    {
        public Matrix4x4 ParentWorld;
        public Rect ParentRect;
        public Rect Screen;
        public float Alpha;
    }

    // Most of a screen stands still from frame to frame: a layer in which nothing was marked since it last drew (see
    // DrawChanges), drawn from the same start, adds the commands it drew then without walking its graphics.
    private static void DrawLayer(DrawList list, Canvas c, Rect screen)
    {
        if (c.RectTransform == null) return;
        // What lies above the layer is worked out again only when something up there was marked since.
        LayerStart from;
        if (c.DrawnEpoch == DrawChanges.Epoch && DrawChanges.StillSince(c.Owner.Parent, c.DrawnAt) && DrawList.SameBits(screen, c.DrawnFrom.Screen))
        {
            from = c.DrawnFrom;
        }
        else
        {
            UISystem.LayerAbove(c, out var world, out var rect, out var above);
            from = new LayerStart { ParentWorld = world, ParentRect = rect, Screen = screen, Alpha = above };
            c.DrawnAt = DrawChanges.Frame;
        }
        var changed = c.DrawChanged || c.DrawnEpoch != DrawChanges.Epoch || !DrawList.SameBits(from, c.DrawnFrom);
        if (!changed && c.Drawn.Any)
        {
            c.Drawn.AddTo(list);
            c.ChangedLastFrame = false;
            return;
        }
        c.DrawChanged = false;
        var start = list.Count;
        var v = new DrawVisitor { List = list, Screen = screen };
        // drawing reads no ray cast settings
        UISystem.Walk(c, in from.ParentWorld, in from.ParentRect, from.Alpha, blocks: true, ref v, screen);
        v.Finish();
        // A layer that changes frame after frame (a panel being filled, a fade) would copy what it drew each time only
        // to draw anew the next: it keeps its drawing again once a frame has passed without a change.
        if (changed && c.ChangedLastFrame) c.Drawn.Drop();
        else c.Drawn.Keep(list, start);
        c.ChangedLastFrame = changed;
        c.DrawnFrom = from;
        c.DrawnEpoch = DrawChanges.Epoch;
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

        public void Visit(ref UIVisit v)
        {
            if (v.Hidden || v.GroupAlpha <= 0) return;
            var g = v.Graphic;
            var m = DrawList.To2D(v.World);
            var bounds = DrawList.Bounds(v.LocalRect, m);
            var overflows = g is Label { HorizontalOverflow: HorizontalOverflow.Overflow } or Label { VerticalOverflow: VerticalOverflow.Overflow };
            if (!overflows)
            {
                if (v.HasClip && !v.Clip.Overlaps(bounds)) return;
                if (!Screen.Overlaps(bounds)) return;
            }
            if (v.HasClip != _clipOn || (v.HasClip && v.Clip != _clip))
            {
                if (_clipOn) List.PopClip();
                if (v.HasClip) List.PushClip(v.Clip);
                _clipOn = v.HasClip;
                _clip = v.Clip;
            }
            var tint = g.TintFor(v.GroupAlpha);
            var components = g.Owner.ComponentList;
            for (var ci = 0; ci < components.Count; ci++)
            {
                if (components[ci] is not Shadow s || !s.Enabled || s.IsDestroyed) continue;
                var ec = s.EffectColor;
                if (s.UseGraphicAlpha) ec = ec with { A = ec.A * tint.A };
                foreach (var off in s.Offsets())
                    g.Draw(List, Matrix3x2.CreateTranslation(off) * m, v.LocalRect, ec);
            }
            g.Draw(List, m, v.LocalRect, tint);
        }

        public void Finish()
        {
            if (_clipOn) List.PopClip();
            _clipOn = false;
        }
    }
}
