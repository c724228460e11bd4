using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// Draws the live particle effects and skeletal-model stand-ins in world space, lower sorting orders first
/// (equal orders: models, then effects, each in the order they were enabled). Models draw their unit's sprite
/// on their transform, or a placeholder; particles draw their sprite or a plain square.
/// </summary>
public sealed class AnimationDrawing : IDrawSource
{
    public static readonly AnimationDrawing Instance = new();

    private readonly List<(int Order, int Seq, Component Item)> _items = new();

    private AnimationDrawing() { }

    /// <summary>Where world-space animation draws among the draw sources.</summary>
    public static int WorldSortKey { get; set; }

    public int SortKey => WorldSortKey;

    internal static void Ensure() => RenderPipeline.Register(Instance);

    public void Collect(DrawList list)
    {
        _items.Clear();
        int seq = 0;
        foreach (var m in SkeletalModel.Live)
            if (m.IsActiveAndEnabled) _items.Add((m.SortingOrder, seq++, m));
        foreach (var e in ParticleEmitter.Live)
            if (e.IsActiveAndEnabled && e.ParticleCount > 0) _items.Add((e.SortingOrder, seq++, e));
        _items.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        foreach (var (_, _, item) in _items)
        {
            if (item is SkeletalModel model) DrawModel(list, model);
            else DrawParticles(list, (ParticleEmitter)item);
        }
    }

    private static void DrawModel(DrawList list, SkeletalModel model)
    {
        var rect = new Rect(-model.Size.X * model.Pivot.X, -model.Size.Y * model.Pivot.Y, model.Size.X, model.Size.Y);
        var transform = DrawList.To2D(model.Transform.WorldMatrix);
        if (model.Sprite != null) list.AddImage(model.Sprite, rect, model.Tint, transform: transform);
        else list.AddPlaceholder(model.PlaceholderPath, rect, model.Tint, transform);
    }

    private static void DrawParticles(DrawList list, ParticleEmitter emitter)
    {
        foreach (ref readonly var p in emitter.Particles)
        {
            float size = emitter.SizeOf(p);
            var rect = new Rect(p.Position.X - size / 2, p.Position.Y - size / 2, size, size);
            var color = emitter.ColorOf(p);
            if (emitter.Sprite != null) list.AddImage(emitter.Sprite, rect, color);
            else list.AddRect(rect, color);
        }
    }
}
