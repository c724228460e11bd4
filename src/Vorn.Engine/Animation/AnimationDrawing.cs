using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// How skeletal-model stand-ins and particle effects draw. They are world items, drawn with the sprites and camera
/// canvases by sorting layer and order (<see cref="UIDrawSource"/>), through the main camera; with no camera live,
/// a world unit is a screen pixel. Models draw their unit's sprite on their transform, or a placeholder; particles
/// draw their sprite or a plain square.
/// </summary>
public static class AnimationDrawing
{
    /// <summary>World units to screen pixels through the camera, or unchanged when there is none.</summary>
    internal static Matrix3x2? WorldToScreen(Camera? camera) => camera?.WorldToScreenMatrix();

    internal static void DrawModel(DrawList list, SkeletalModel model, Matrix3x2? view)
    {
        var rect = new Rect(-model.Size.X * model.Pivot.X, -model.Size.Y * model.Pivot.Y, model.Size.X, model.Size.Y);
        var transform = view is { } v ? model.Placement.OnScreen(model.Transform, v) : model.Placement.Of(model.Transform);
        var sprite = model.Sprite;
        var placeholder = sprite == null ? model.PlaceholderTexture() : null;
        var playing = placeholder != null ? model.PlayingNames() : "";
        var drawn = new SkeletalModel.Drawn(transform, rect, model.Tint, sprite, placeholder, playing);
        if (model.KeptDrawing.Any && model.LastDrawn.SameButPlaceAndTint(drawn))
        {
            var (kept, keptTint) = (model.LastDrawn.Transform, model.LastDrawn.Tint);
            bool sameTint = DrawList.SameBits(keptTint, model.Tint);
            if (sameTint && DrawList.SameBits(kept, transform))
            {
                model.KeptDrawing.AddTo(list);
                return;
            }
            if (sameTint && KeptCommands.OnlyMoved(kept, transform))
            {
                model.KeptDrawing.AddMovedTo(list, kept, transform);
                return;
            }
            // A figure that breathes, turns or fades: its one image drawn again under the new transform or tint.
            if (model.KeptDrawing.TryAddRedrawn(list, kept, transform, keptTint, model.Tint))
                return;
        }
        DrawCounts.WorldItemsDrawn++;
        var start = list.Count;
        Draw(list, model, rect, transform, placeholder, playing);
        model.KeptDrawing.Keep(list, start);
        model.LastDrawn = drawn;
    }

    private static void Draw(DrawList list, SkeletalModel model, Rect rect, Matrix3x2 transform, Texture? placeholder, string playing)
    {
        if (placeholder == null)
        {
            list.AddImage(model.Sprite, rect, model.Tint, transform: transform);
            return;
        }
        list.AddPlaceholder(placeholder, rect, model.Tint, transform);
        // Without its art a model writes what it plays below its name, so motions and faces can be told apart.
        if (playing.Length == 0 || rect.Height <= 0)
            return;
        // Through a camera (a hundred pixels a world unit) the band is laid out in screen pixels, as the
        // placeholder's own name is, so its text keeps a readable size.
        float det = transform.M11 * transform.M22 - transform.M12 * transform.M21;
        float scale = MathF.Sqrt(MathF.Abs(det));
        if (scale > 0 && (MathF.Abs(scale - 1f) > 0.01f || det < 0))
        {
            rect = DrawList.Bounds(rect, transform);
            transform = Matrix3x2.Identity;
        }
        var band = new Rect(rect.X, rect.Y + rect.Height * 0.2f, rect.Width, MathF.Min(rect.Height * 0.15f, 48f));
        var layout = model.BandLayout(playing, MathF.Max(6f, band.Height * 0.6f), rect.Width);
        list.AddRect(band, new Color(0, 0, 0, 0.55f * model.Tint.A), transform);
        list.AddText(layout, band, TextAlignment.MiddleCenter, new Color(1, 1, 1, model.Tint.A), transform);
    }

    internal static void DrawParticles(DrawList list, ParticleEmitter emitter, Matrix3x2? view)
    {
        var m = view ?? Matrix3x2.Identity;
        var origin = emitter.Origin;
        var drawn = new ParticleEmitter.Drawn(emitter.Changes, m, origin, emitter.Sprite, emitter.StartSize, emitter.EndSize, emitter.StartColor, emitter.EndColor);
        // An effect whose clock stands (the game paused) draws the same particles again: kept once drawn twice alike,
        // since one that moves on each frame would copy its drawing only to draw anew the next.
        bool again = drawn.Same(emitter.LastDrawn);
        if (again && emitter.KeptDrawing.Any)
        {
            emitter.KeptDrawing.AddTo(list);
            return;
        }
        emitter.LastDrawn = drawn;
        var start = list.Count;
        var (sprite, local) = (drawn.Sprite, emitter.LocalSpace && emitter.HasOwner);
        var particles = emitter.Particles;
        // Plain squares are written straight into the list's room, one run for all: most effects have no sprite.
        var room = sprite == null ? list.BeginWriting(particles.Length) : default;
        var written = 0;
        foreach (ref readonly var p in particles)
        {
            // as ParticleEmitter.WorldPositionOf, with the emitter's own values read once
            float size = ParticleEmitter.SizeAt(drawn.StartSize, drawn.EndSize, p.Life);
            var at = local ? origin + p.Position : p.Position;
            var rect = new Rect(at.X - size / 2, at.Y - size / 2, size, size);
            var color = ParticleEmitter.ColorAt(drawn.StartColor, drawn.EndColor, p.Life);
            if (sprite != null) list.AddImage(sprite, rect, color, transform: m);
            else if (DrawList.WriteRect(room, written, in rect, in color, in m)) written++;
        }
        if (sprite == null) list.EndWriting(written);
        if (again) emitter.KeptDrawing.Keep(list, start);
        else emitter.KeptDrawing.Drop();
    }
}
