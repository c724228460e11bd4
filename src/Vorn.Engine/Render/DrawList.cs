using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vorn.Engine;

public enum DrawCommandKind { Rect, Image, Text, PushClip, PopClip, PostEffect }

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>How an image fills its rectangle.</summary>
public struct ImageStyle
{
    public ImageStyle()
    {
    }

    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin = 0;

    /// <summary>0..1 of the image shown when filled.</summary>
    public float FillAmount = 1f;

    public bool FillClockwise = true;

    /// <summary>Sliced: draw the centre part (false leaves a frame).</summary>
    public bool FillCenter = true;

    /// <summary>Simple and filled: keep the sprite's aspect, centred in the rectangle.</summary>
    public bool PreserveAspect = false;

    /// <summary>Sliced: border pixels per UI unit divisor (2 halves the border's size on screen).</summary>
    public float PixelsPerUnitMultiplier = 1f;

    public static ImageStyle Simple => new();
    public static ImageStyle Sliced => new() { Type = ImageType.Sliced };

    public static ImageStyle Filled(FillMethod method, float amount, int origin = 0, bool clockwise = true) =>
        new() { Type = ImageType.Filled, FillMethod = method, FillAmount = amount, FillOrigin = origin, FillClockwise = clockwise };
}

/// <summary>
/// One drawing step. Rectangles are in a local space that <see cref="Transform"/> maps to screen
/// pixels with the origin at the bottom-left and y up; backends flip when they draw.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;

    /// <summary>Local rectangle; for <see cref="DrawCommandKind.PushClip"/> the clip in screen pixels.</summary>
    public Rect Rect;

    public Matrix3x2 Transform;

    /// <summary>Fill colour of a rectangle; tint of an image or text (multiplies the run colours).</summary>
    public Color Color;

    public Texture? Texture;

    /// <summary>Texture coordinates, 0..1, y up.</summary>
    public Rect Uv;

    /// <summary>Sliced images: left, bottom, right, top, in local units.</summary>
    public Vector4 Border;

    /// <summary>Sliced images: the same border in texture coordinates.</summary>
    public Vector4 BorderUv;

    public ImageStyle Style;
    public Material? Material;
    public TextLayout? Text;
    public TextAlignment Alignment;
}

/// <summary>
/// The commands one drawer added the last time it drew, to be added again as they were while what it drew them from
/// stays the same: most of a screen stands still from frame to frame. The drawer keeps what it drew from beside it
/// and compares that itself. A list holds kept commands by reference, not by copy (see <see cref="DrawList"/>).
/// </summary>
internal struct KeptCommands
{
    private DrawCommand[]? _commands;
    private int _count;
    private bool _dropped;
    // The other room for a drawing, and the filling of a list each room was last added to: a drawer drawn twice in
    // one frame (a shadow, then the graphic) must not write its new drawing over the one the list already holds.
    private DrawCommand[]? _spare;
    private long _addedIn, _spareAddedIn;
    // How many commands the spare room holds: past them (and past the count of the room in use) a room is clear.
    private int _spareCount;
    // Whether every kept command is a quad or an image (no text, clip or effect) drawn with one transform, and with
    // one colour: such a drawing is redrawn under another transform or colour by changing those alone. And whether
    // every command (text too) is drawn at one alpha: a placeholder's box and name fade with it.
    private bool _oneTransform, _oneColor, _oneAlpha, _anyRect;
    private Matrix3x2 _transform;
    private Color _color;

    public readonly bool Any => _commands != null && !_dropped;

    /// <summary>Forgets the kept commands (their room stays for the next <see cref="Keep"/>).</summary>
    public void Drop() => _dropped = true;

    public void AddTo(DrawList list, int clipDepthChange = 0)
    {
        list.AddKept(_commands!, _count, clipDepthChange);
        _addedIn = list.Filling;
    }

    /// <summary>The kept commands, for a drawer that adds them moved rather than as they were.</summary>
    public readonly ReadOnlySpan<DrawCommand> Span => new(_commands, 0, _count);

    /// <summary>Adds a part of the kept commands moved on the screen, by reference as <see cref="AddTo"/> does.</summary>
    public void AddMovedTo(DrawList list, int start, int count, Vector2 by)
    {
        list.AddKeptMoved(_commands!, start, count, by);
        _addedIn = list.Filling;
    }

    /// <summary>
    /// Adds the whole kept drawing of a world item that only moved on the screen (it or the camera moved), by
    /// reference and moved by how far its transform's translation moved from the one it was drawn with: what the
    /// backend draws is the same, up to float rounding, as the drawing made afresh, and making it afresh (a
    /// placeholder laying out its name) is the dearer part of a moving world.
    /// </summary>
    public void AddMovedTo(DrawList list, in Matrix3x2 keptWith, in Matrix3x2 now) =>
        AddMovedTo(list, 0, _count, new Vector2(now.M31 - keptWith.M31, now.M32 - keptWith.M32));

    /// <summary>
    /// Adds the whole kept drawing of a world item drawn now under another transform or tint than it was kept with,
    /// by reference, each command given the transform and colour it would be drawn with afresh. Under another
    /// transform the drawing must be made of quads and images alone, all drawn with the item's transform: their
    /// geometry is then the same image under the new one, exactly. A drawing with text is never placed so (its
    /// glyphs are rasterised at whole pixel sizes and placed in screen pixels). Under another tint the commands must
    /// all be drawn in the item's tint, or, for a fade (the alpha alone changed, visible before and after), all at
    /// its alpha, as a placeholder's box and name are. False when it cannot be; nothing is added.
    /// </summary>
    public bool TryAddRedrawn(DrawList list, in Matrix3x2 keptWith, in Matrix3x2 now, in Color keptTint, in Color tint)
    {
        if (_count == 0) return false;
        bool place = !DrawList.SameBits(keptWith, now), recolor = !DrawList.SameBits(keptTint, tint);
        if (place && !(_oneTransform && DrawList.SameBits(_transform, keptWith))) return false;
        var change = DrawList.Recolor.None;
        if (recolor && _oneColor && DrawList.SameBits(_color, keptTint) && (tint.A > 0 || !_anyRect))
            change = DrawList.Recolor.Whole;
        else if (recolor && _oneAlpha && DrawList.SameBits(_color.A, keptTint.A) && keptTint.A > 0 && tint.A > 0
                 && DrawList.SameBits(keptTint with { A = 0 }, tint with { A = 0 }))
            change = DrawList.Recolor.Alpha;
        else if (recolor)
            return false;
        list.AddKeptRedrawn(_commands!, _count, place ? now : null, change, tint);
        _addedIn = list.Filling;
        return true;
    }

    /// <summary>Whether two transforms differ in their translation alone (their other parts hold the same bits).</summary>
    public static bool OnlyMoved(in Matrix3x2 a, in Matrix3x2 b) =>
        DrawList.SameBits(new Vector4(a.M11, a.M12, a.M21, a.M22), new Vector4(b.M11, b.M12, b.M21, b.M22));

    /// <summary>
    /// Keeps what the drawer added to the list since it held <paramref name="start"/> commands; with
    /// <paramref name="growing"/>, in room for half as many more again, for what comes into view as it moves (see
    /// <see cref="Append"/>); with <paramref name="refills"/>, in room for as many more again, for a drawing whose
    /// graphics are given new looks again and again as it moves (a list's row refilled for its next entry), each drawn
    /// anew kept after the others: in less room it would be copied whole again at nearly every refill.
    /// </summary>
    public void Keep(DrawList list, int start, bool growing = false, bool refills = false)
    {
        var n = list.Count - start;
        var room = refills ? 2 * n : growing ? n + n / 2 : n;
        if (_commands != null && _addedIn == list.Filling)
        {
            (_commands, _spare, _addedIn, _spareAddedIn, _count, _spareCount) = (_spare, _commands, _spareAddedIn, _addedIn, _spareCount, _count);
            if (_addedIn == list.Filling)
            {
                // the list holds it till this drawing ends; the room is handed on from the next
                KeptRoom<DrawCommand>.GiveBack(_commands);
                (_commands, _count) = (null, 0);
            }
        }
        if (_commands == null || _commands.Length < room)
        {
            // room to grow into, so that a drawing that gains a command or two is not given new room each time
            KeptRoom<DrawCommand>.GiveBack(_commands);
            _commands = KeptRoom<DrawCommand>.Take(Math.Max(room, (_commands?.Length ?? 0) * 2));
            _addedIn = 0;
        }
        else
        {
            // what the room held past the new drawing is let go
            if (_count > n) _commands.AsSpan(n, _count - n).Clear();
        }
        list.CopySince(start, _commands);
        DrawCounts.CommandsKept += n;
        _count = n;
        _dropped = false;
        (_oneTransform, _oneColor, _oneAlpha, _anyRect) = (n > 0, n > 0, n > 0, false);
        if (n == 0) return;
        (_transform, _color) = (_commands[0].Transform, _commands[0].Color);
        foreach (ref readonly var c in _commands.AsSpan(0, n))
        {
            bool quad = c.Kind is DrawCommandKind.Rect or DrawCommandKind.Image;
            _anyRect |= c.Kind == DrawCommandKind.Rect;
            _oneTransform &= quad && DrawList.SameBits(c.Transform, _transform);
            _oneColor &= quad && DrawList.SameBits(c.Color, _color);
            _oneAlpha &= (quad || c.Kind == DrawCommandKind.Text) && DrawList.SameBits(c.Color.A, _color.A);
        }
    }

    /// <summary>
    /// Adds to the kept commands, after them, what the list holds from <paramref name="start"/> on, each moved back on
    /// the screen by <paramref name="back"/>: a graphic of a moving drawing that came into view, drawn where it shows
    /// now, kept where the drawing was kept. Room past the kept commands is written nowhere else while the list holds
    /// them, since it holds only what it was given. Its place among the kept commands, or -1 when the room is full.
    /// </summary>
    public int Append(DrawList list, int start, Vector2 back)
    {
        var n = list.Count - start;
        if (_commands == null || _dropped || _count + n > _commands.Length) return -1;
        list.CopySince(start, _commands.AsSpan(_count, n));
        return Appended(n, back);
    }

    /// <summary>As <see cref="Append(DrawList, int, Vector2)"/>, for commands drawn elsewhere than in a list.</summary>
    public int Append(ReadOnlySpan<DrawCommand> commands, Vector2 back)
    {
        if (_commands == null || _dropped || _count + commands.Length > _commands.Length) return -1;
        commands.CopyTo(_commands.AsSpan(_count));
        return Appended(commands.Length, back);
    }

    /// <summary>Takes the <paramref name="n"/> commands just written past the kept ones among them, moved back.</summary>
    private int Appended(int n, Vector2 back)
    {
        var at = _count;
        var added = _commands!.AsSpan(at, n);
        foreach (ref var c in added)
            if (c.Kind is not (DrawCommandKind.PushClip or DrawCommandKind.PopClip or DrawCommandKind.PostEffect))
            {
                c.Transform.M31 -= back.X;
                c.Transform.M32 -= back.Y;
            }
        DrawCounts.CommandsKept += n;
        _count += n;
        // what a redrawing under another transform or tint reads no longer holds for the whole
        (_oneTransform, _oneColor, _oneAlpha) = (false, false, false);
        return at;
    }

    /// <summary>Gives the room back for other drawers (see <see cref="KeptRoom{T}"/>): the drawer is destroyed.</summary>
    public void GiveBack()
    {
        KeptRoom<DrawCommand>.GiveBack(_commands);
        KeptRoom<DrawCommand>.GiveBack(_spare);
        this = default;
    }
}

/// <summary>
/// A world item's placement in the plane, its world matrix worked out again only when a transform from it up to its
/// root was stored or an object changed parent since (see <see cref="Transform.StoresToRoot"/>): a world at rest would
/// multiply every item's matrices up to its root each frame, and a change marks every object above it, siblings' ways
/// up too.
/// </summary>
internal struct KeptPlacement
{
    private Matrix3x2 _world;
    private long _at, _epoch, _stores, _parents, _placements;
    // The placement through the view it was last drawn through, mirrored first as it was then.
    private Matrix3x2 _view, _onScreen;
    private bool _flipX, _flipY, _hasOnScreen;

    public Matrix3x2 Of(Transform transform)
    {
        var kept = _at != 0 && _epoch == DrawChanges.Epoch && _parents == Transform.ParentChanges;
        // with nothing placed anywhere since, the way up is not even added up again
        if (kept && _placements == Transform.Placements) return _world;
        var stores = Transform.StoresToRoot(transform);
        if (kept && stores == _stores)
        {
            _placements = Transform.Placements;
            return _world;
        }
        var world = DrawList.To2D(transform.WorldMatrixWith(stores));
        if (!DrawList.SameBits(world, _world)) _hasOnScreen = false;
        (_world, _at, _epoch, _stores, _parents, _placements) = (world, DrawChanges.Frame, DrawChanges.Epoch, stores, Transform.ParentChanges, Transform.Placements);
        return _world;
    }

    /// <summary>
    /// The placement mirrored and then seen through a camera's view, multiplied again only when the placement, the
    /// view or the mirroring changed: most of a battle's items stand still under a still camera.
    /// </summary>
    public Matrix3x2 OnScreen(Transform transform, in Matrix3x2 view, bool flipX = false, bool flipY = false)
    {
        var world = Of(transform);
        if (_hasOnScreen && flipX == _flipX && flipY == _flipY && DrawList.SameBits(view, _view)) return _onScreen;
        _onScreen = flipX || flipY ? Matrix3x2.CreateScale(flipX ? -1 : 1, flipY ? -1 : 1) * world * view : world * view;
        (_view, _flipX, _flipY, _hasOnScreen) = (view, flipX, flipY, true);
        return _onScreen;
    }
}

/// <summary>
/// An image's last drawing, added again while it is drawn from the same sprite and material (by reference; neither
/// changes once made) and the same transform, rectangle, tint and style (by bits). Drawing a missing picture's
/// colour and name is the dearest part of most frames.
/// </summary>
internal struct KeptImage
{
    private KeptCommands _commands;
    private Sprite? _sprite;
    private Material? _material;
    private Matrix3x2 _transform;
    private Rect _rect;
    private Color _tint;
    private ImageStyle _style;

    /// <summary>
    /// Adds a sprite (or, without one, a rectangle of the tint) as <see cref="DrawList.AddImage"/> does. A
    /// <paramref name="movable"/> drawing (a world sprite's) that only moved adds its kept commands moved, and one
    /// scaled, turned or faded adds them redrawn (<see cref="KeptCommands.TryAddRedrawn"/>). True when drawn afresh.
    /// </summary>
    public bool Add(DrawList list, Sprite? sprite, Rect rect, Color tint, in ImageStyle style, Matrix3x2 transform, Material? material,
        bool movable = false)
    {
        if (_commands.Any && ReferenceEquals(_sprite, sprite) && ReferenceEquals(_material, material)
            && DrawList.SameBits(_rect, rect) && DrawList.SameBits(_style, style))
        {
            bool sameTint = DrawList.SameBits(_tint, tint);
            if (sameTint && DrawList.SameBits(_transform, transform))
            {
                _commands.AddTo(list);
                return false;
            }
            if (movable && sameTint && KeptCommands.OnlyMoved(_transform, transform))
            {
                _commands.AddMovedTo(list, _transform, transform);
                return false;
            }
            if (movable && _commands.TryAddRedrawn(list, _transform, transform, _tint, tint))
                return false;
        }
        var start = list.Count;
        if (sprite == null) list.AddRect(rect, tint, transform, material);
        else list.AddImage(sprite, rect, tint, style, transform, material);
        _commands.Keep(list, start);
        (_sprite, _material, _transform, _rect, _tint, _style) = (sprite, material, transform, rect, tint, style);
        return true;
    }

    /// <summary>Gives the room back for other drawers: the image is destroyed.</summary>
    public void GiveBack()
    {
        _commands.GiveBack();
        this = default;
    }
}

/// <summary>
/// The frame's drawing, in order: later commands draw over earlier ones. Draw sources add to it
/// each frame (see <see cref="RenderPipeline"/>); a backend executes it. It is a sequence of runs: the commands it
/// wrote itself and the commands drawers kept from earlier frames, held where they are kept, since a command is some
/// 160 bytes and most of a frame at rest is kept drawings: copying them would be most of the frame's drawing.
/// </summary>
public sealed class DrawList
{
    /// <summary>How a run of kept commands is recoloured as it is read: not, wholly, or in its alpha alone.</summary>
    internal enum Recolor : byte { None, Whole, Alpha }

    internal struct Run
    {
        public DrawCommand[] Commands;
        public int Start;
        public int Count;
        /// <summary>How far the run's commands are moved on the screen from where they were kept.</summary>
        public Vector2 By;
        /// <summary>When <see cref="Placed"/>, the transform each of the run's commands is drawn with instead of its own.</summary>
        public Matrix3x2 Transform;
        /// <summary>The colour (or only the alpha) each of the run's commands is drawn in instead of its own.</summary>
        public Color Color;
        public Recolor Recolored;
        public bool Placed;

        public readonly ReadOnlySpan<DrawCommand> Span => new(Commands, Start, Count);

        /// <summary>Whether the run's commands are read otherwise than they are kept.</summary>
        public readonly bool Changes => By != default || Placed || Recolored != Recolor.None;
    }

    // Commands written into this list. A run refers to the array it was written in, so when it grows the runs
    // already made keep the old one as it was.
    private DrawCommand[] _own = new DrawCommand[64];
    private int _ownCount;
    private Run[] _runs = new Run[16];
    private int _runCount;
    // How much of each room an earlier filling wrote and no clear took back: past the count it holds old commands.
    private int _ownHeld, _runsHeld;
    private int _count;
    private int _clipDepth;
    private readonly CommandView _view;
    private static long s_fillings;

    public DrawList()
    {
        _view = new CommandView(this);
        Filling = Interlocked.Increment(ref s_fillings);
    }

    /// <summary>The commands in order (for reading; backends walk the list itself).</summary>
    public IReadOnlyList<DrawCommand> Commands => _view;

    public int Count => _count;

    /// <summary>Tells one filling of a list from every other of any list: it moves on at each <see cref="Clear"/> and <see cref="Restart"/>.</summary>
    internal long Filling { get; private set; }

    public void Clear()
    {
        _own.AsSpan(0, Math.Max(_ownCount, _ownHeld)).Clear();
        _runs.AsSpan(0, Math.Max(_runCount, _runsHeld)).Clear();
        (_ownCount, _ownHeld, _runCount, _runsHeld) = (0, 0, 0, 0);
        Restart();
    }

    /// <summary>
    /// The commands the list holds when they lie one after another where they were written, and are read as they lie
    /// there (written by the list itself, or added by reference from one drawing kept elsewhere, unmoved): they stay
    /// so until the list is next cleared or written to, or that drawing is kept again.
    /// </summary>
    internal bool Written(out ReadOnlySpan<DrawCommand> commands)
    {
        commands = default;
        if (_runCount == 0) return true;
        if (_runCount > 1 || _runs[0].Changes) return false;
        commands = _runs[0].Span;
        return true;
    }

    /// <summary>
    /// Empties the list for the next frame, as <see cref="Clear"/> does, but clears only the room the last filling did
    /// not write over (it holds what the filling before drew): what it wrote stays until the next filling of this room
    /// writes over it, since every command and run is written whole before it is read. Clearing all of it each frame
    /// wrote every cache line of it again, most of them long unread.
    /// </summary>
    internal void Restart()
    {
        if (_ownCount > 0)
        {
            _own.AsSpan(_ownCount, Math.Max(_ownHeld - _ownCount, 0)).Clear();
            _ownHeld = _ownCount;
        }
        if (_runCount > 0)
        {
            _runs.AsSpan(_runCount, Math.Max(_runsHeld - _runCount, 0)).Clear();
            _runsHeld = _runCount;
        }
        _ownCount = 0;
        _moved = default;
        _runCount = 0;
        _count = 0;
        _clipDepth = 0;
        Filling = Interlocked.Increment(ref s_fillings);
    }

    /// <summary>
    /// Takes what another list holds, leaving it empty and ready for the next frame (it gets this list's room): a
    /// backend that keeps the last frame gets it without copying a command.
    /// </summary>
    internal void TakeFrom(DrawList other)
    {
        (_own, other._own) = (other._own, _own);
        (_ownCount, other._ownCount) = (other._ownCount, _ownCount);
        (_ownHeld, other._ownHeld) = (other._ownHeld, _ownHeld);
        (_runsHeld, other._runsHeld) = (other._runsHeld, _runsHeld);
        (_runs, other._runs) = (other._runs, _runs);
        (_runCount, other._runCount) = (other._runCount, _runCount);
        (_count, other._count) = (other._count, _count);
        (_clipDepth, other._clipDepth) = (other._clipDepth, _clipDepth);
        (Filling, other.Filling) = (other.Filling, Filling);
        other.Restart();
    }

    public void Add(in DrawCommand command) => Append() = command;

    // Each command is written where it stays rather than built aside and copied in.
    private ref DrawCommand Append(DrawCommandKind kind)
    {
        ref var c = ref Append();
        c = default;
        c.Kind = kind;
        return ref c;
    }

    private ref DrawCommand Append()
    {
        DrawCounts.CommandsWritten++;
        if (_ownCount == _own.Length) Array.Resize(ref _own, _own.Length * 2);
        GrowOwnRun(1);
        _count++;
        return ref _own[_ownCount++];
    }

    /// <summary>Makes the next <paramref name="n"/> commands of the list's own room part of the last run, or of a new one.</summary>
    private void GrowOwnRun(int n)
    {
        if (_runCount > 0)
        {
            ref var last = ref _runs[_runCount - 1];
            if (ReferenceEquals(last.Commands, _own) && last.Start + last.Count == _ownCount && !last.Changes)
            {
                last.Count += n;
                return;
            }
        }
        AddRun(_own, _ownCount, n);
    }

    /// <summary>
    /// Room for up to <paramref name="most"/> commands at the end of the list, for a drawer that writes many alike
    /// (an effect's squares) without the checks of adding each: it writes each command whole, from the first on, and
    /// then says how many it wrote (<see cref="EndWriting"/>). Nothing else may be added in between.
    /// </summary>
    internal Span<DrawCommand> BeginWriting(int most)
    {
        if (_ownCount + most > _own.Length) Array.Resize(ref _own, Math.Max(_own.Length * 2, _ownCount + most));
        return _own.AsSpan(_ownCount, most);
    }

    /// <summary>Adds the first <paramref name="written"/> commands of the room <see cref="BeginWriting"/> gave.</summary>
    internal void EndWriting(int written)
    {
        if (written <= 0) return;
        DrawCounts.CommandsWritten += written;
        GrowOwnRun(written);
        _count += written;
        _ownCount += written;
    }

    // Each field is written where the run stays: a run built aside and copied in whole costs several times that.
    private void AddRun(DrawCommand[] commands, int start, int count, Vector2 by = default)
    {
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        ref var run = ref _runs[_runCount++];
        (run.Commands, run.Start, run.Count, run.By) = (commands, start, count, by);
        (run.Transform, run.Color, run.Recolored, run.Placed) = (default, default, Recolor.None, false);
    }

    /// <summary>Adds the first commands of a drawer's kept array, by reference: the drawer must not write over them while this filling lasts.</summary>
    internal void AddKept(DrawCommand[] commands, int count, int clipDepthChange = 0)
    {
        if (count == 0) return;
        AddRun(commands, 0, count);
        _count += count;
        _clipDepth += clipDepthChange;
    }

    /// <summary>
    /// Adds kept commands moved by an offset on the screen, by reference, as <see cref="AddKept"/> does: a drawing
    /// whose place alone changed (a list's cells as it scrolls). The offset is applied as the list is read, so a
    /// scrolled list copies none of its cells' commands. The commands are graphics' alone, no clips: the clips
    /// around the drawer did not move.
    /// </summary>
    internal void AddKeptMoved(DrawCommand[] commands, int start, int count, Vector2 by)
    {
        if (count == 0) return;
        if (_runCount > 0 && _runs[_runCount - 1] is var last && ReferenceEquals(last.Commands, commands) && last.Start + last.Count == start
            && last.By == by && !last.Placed && last.Recolored == Recolor.None)
            _runs[_runCount - 1].Count += count;
        else
            AddRun(commands, start, count, by);
        _count += count;
    }

    /// <summary>
    /// Adds kept commands by reference, as <see cref="AddKept"/> does, each read with another transform or colour (or
    /// both) in place of its own: a world item's quads and images drawn again under a new scale, turn or tint.
    /// </summary>
    internal void AddKeptRedrawn(DrawCommand[] commands, int count, Matrix3x2? transform, Recolor recolor, Color color)
    {
        if (count == 0) return;
        AddRun(commands, 0, count);
        ref var run = ref _runs[_runCount - 1];
        (run.Placed, run.Transform) = (transform.HasValue, transform.GetValueOrDefault());
        (run.Recolored, run.Color) = (recolor, color);
        _count += count;
    }

    /// <summary>A command as a run holds it: with the run's transform and colour, if it has them, and moved by its offset.</summary>
    private static DrawCommand Moved(in DrawCommand kept, in Run run)
    {
        var c = kept;
        Change(ref c, in run);
        return c;
    }

    /// <summary>Gives a command copied out of a run what the run changes of it, in place (its references untouched).</summary>
    private static void Change(ref DrawCommand c, in Run run)
    {
        if (!run.Changes || c.Kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip or DrawCommandKind.PostEffect) return;
        if (run.Placed) c.Transform = run.Transform;
        if (run.By != default)
        {
            c.Transform.M31 += run.By.X;
            c.Transform.M32 += run.By.Y;
        }
        if (run.Recolored == Recolor.Whole) c.Color = run.Color;
        else if (run.Recolored == Recolor.Alpha) c.Color = c.Color with { A = run.Color.A };
    }

    // The command a reader of a moved run was last given.
    private DrawCommand _moved;

    /// <summary>
    /// A drawer's kept drawing made of this list's runs (a canvas layer's): the commands the list wrote itself are
    /// copied, since the list's own room is cleared for the next frame, and those it holds by reference from the
    /// drawings kept inside (a layer's still subtrees and images) are referred to where they are kept, moved or not.
    /// Those drawings stay as they are while the drawer's does: each is kept again only in a walk that goes through
    /// it, which walks the drawer too and keeps its drawing again after.
    /// </summary>
    internal struct KeptRuns
    {
        private Run[]? _runs;
        private int _runCount;
        private DrawCommand[]? _own;
        private int _ownCount;
        private int _count;
        private bool _dropped;
        // the runs the drawing was kept or last joined in
        private int _keptRuns;

        public readonly bool Any => _runs != null && !_dropped;

        /// <summary>How many commands the kept drawing holds.</summary>
        public readonly int Count => _count;

        /// <summary>Forgets the kept drawing (its room stays for the next <see cref="Keep"/>).</summary>
        public void Drop() => _dropped = true;

        /// <summary>
        /// Copies the kept commands from <paramref name="start"/> on into <paramref name="into"/>, as they are read, the
        /// runs searched from <paramref name="from"/> when that lies at or before the start (see <see cref="Replace(int, int, ReadOnlySpan{DrawCommand}, ref Place)"/>).
        /// </summary>
        public readonly void CopyTo(int start, Span<DrawCommand> into, in Place from)
        {
            var (r, at, n) = start < from.At ? (0, 0, 0) : (from.Run, from.At, 0);
            for (; r < _runCount && n < into.Length; at += _runs![r++].Count)
            {
                ref readonly var run = ref _runs![r];
                for (var i = Math.Max(start - at, 0); i < run.Count && n < into.Length; i++)
                    into[n++] = Moved(run.Commands[run.Start + i], run);
            }
        }

        /// <summary>Keeps what the drawer added to the list since it held <paramref name="start"/> commands.</summary>
        public void Keep(DrawList list, int start)
        {
            // Walks back to the run holding the start: a drawer keeps what it has just added, at the end.
            int r = list._runCount, at = list._count;
            while (r > 0 && at > start)
                at -= list._runs[--r].Count;
            var skip = start - at;
            int runs = 0, own = 0;
            for (var i = r; i < list._runCount; i++)
                if (ReferenceEquals(list._runs[i].Commands, list._own)) own += list._runs[i].Count;
            if (_runs == null || _runs.Length < list._runCount - r)
            {
                KeptRoom<Run>.GiveBack(_runs);
                _runs = KeptRoom<Run>.Take(Math.Max(list._runCount - r, Math.Max(4, (_runs?.Length ?? 0) * 2)));
            }
            if (_own == null || _own.Length < own)
            {
                KeptRoom<DrawCommand>.GiveBack(_own);
                _own = KeptRoom<DrawCommand>.Take(Math.Max(own, Math.Max(4, (_own?.Length ?? 0) * 2)));
            }
            var (oldRuns, oldOwn) = (_runCount, _ownCount);
            own = 0;
            // The runs are copied at once and mended where they lie: a run copied whole, one by one, costs several
            // times the run's own few fields.
            var n = list._runCount - r;
            list._runs.AsSpan(r, n).CopyTo(_runs);
            if (n > 0) (_runs[0].Start, _runs[0].Count) = (_runs[0].Start + skip, _runs[0].Count - skip);
            for (var i = 0; i < n; i++)
            {
                ref var run = ref _runs[i];
                if (run.Count == 0) continue;
                if (ReferenceEquals(run.Commands, list._own))
                {
                    run.Span.CopyTo(_own.AsSpan(own));
                    (run.Commands, run.Start, run.By, run.Placed, run.Recolored) = (_own, own, default, false, Recolor.None);
                    own += run.Count;
                }
                if (i != runs) _runs[runs] = run;
                runs++;
            }
            // what the last drawing held beyond this one is let go
            if (Math.Max(oldRuns, n) > runs) _runs.AsSpan(runs, Math.Max(oldRuns, n) - runs).Clear();
            if (oldOwn > own) _own.AsSpan(own, Math.Min(oldOwn, _own.Length) - own).Clear();
            DrawCounts.CommandsKept += own;
            (_runCount, _ownCount, _count, _keptRuns) = (runs, own, list._count - start, runs);
            _dropped = false;
        }

        /// <summary>
        /// Moves the kept commands from <paramref name="start"/> (counted from the drawing's first) on the screen, as a
        /// drawing moved by reference is: the runs that hold them are split where the part begins and ends, and are
        /// read moved. The commands are graphics' alone, no clips.
        /// </summary>
        public void Move(int start, int count, Vector2 by)
        {
            if (count <= 0 || by == default || _runs == null) return;
            RoomForSplits();
            var end = start + count;
            var at = 0;
            for (var i = 0; i < _runCount && at < end; i++)
            {
                var runEnd = at + _runs[i].Count;
                if (runEnd > start)
                {
                    // split off what lies before the part, then what lies after it; the run left between is moved
                    if (at < start) Split(i++, start - at, ref at);
                    if (at + _runs[i].Count > end) Split(i, end - at, ref at, keepFirst: true);
                    _runs[i].By += by;
                    runEnd = at + _runs[i].Count;
                }
                at = runEnd;
            }
        }

        /// <summary>
        /// Puts <paramref name="commands"/> in place of the kept commands from <paramref name="start"/> (counted from
        /// the drawing's first): written over the old ones when there are as many and they are the drawing's own (see
        /// <see cref="Overwrite"/>); else copied into the drawing's own room, and the runs that held the old ones give
        /// way to one run of them. The old ones stay in that room until the drawing is kept again, or until they would
        /// come to outnumber twice its commands: then those still read are copied to a new room first. False when
        /// nothing is kept.
        /// </summary>
        public bool Replace(int start, int count, ReadOnlySpan<DrawCommand> commands)
        {
            var from = default(Place);
            return Replace(start, count, commands, ref from);
        }

        /// <summary>
        /// A run of the kept drawing and the place its first command lies at: where the search for a part to replace
        /// may begin (the runs before it are left as they were by a replace further on).
        /// </summary>
        public struct Place
        {
            internal int Run, At;
        }

        /// <summary>
        /// As <see cref="Replace(int, int, ReadOnlySpan{DrawCommand})"/>, the runs searched from <paramref name="from"/>,
        /// when that lies at or before <paramref name="start"/> in the drawing as it is; it is left at the part put in,
        /// for parts replaced one after another further on (nothing else changing the drawing between).
        /// </summary>
        public bool Replace(int start, int count, ReadOnlySpan<DrawCommand> commands, ref Place from)
        {
            if (_runs == null) return false;
            if (Overwrite(start, count, commands, ref from)) return true;
            if (_ownCount + commands.Length > 2 * (_count + commands.Length) + 16) Compact(commands.Length);
            if (_own == null || _own.Length < _ownCount + commands.Length)
            {
                // the runs of the old room are pointed at the new one, which holds the same commands
                var old = _own;
                _own = KeptRoom<DrawCommand>.Take(Math.Max(_ownCount + commands.Length, Math.Max(4, (old?.Length ?? 0) * 2)));
                if (old != null)
                {
                    old.AsSpan(0, _ownCount).CopyTo(_own);
                    for (var i = 0; i < _runCount; i++)
                        if (ReferenceEquals(_runs[i].Commands, old)) _runs[i].Commands = _own;
                    KeptRoom<DrawCommand>.GiveBack(old);
                }
            }
            commands.CopyTo(_own.AsSpan(_ownCount));
            DrawCounts.CommandsKept += commands.Length;
            // In place: the run the old part begins in is split there, the runs it covers give way (the last of them
            // cut where the part ends) to one run of the new commands.
            RoomForSplits();
            // a part before the place given is searched for from the first run
            if (start < from.At) from = default;
            int r = from.Run, at = from.At;
            while (r < _runCount && at + _runs[r].Count <= start) at += _runs[r++].Count;
            if (r < _runCount && at < start) Split(r++, start - at, ref at);
            var (j, left) = (r, count);
            for (; left > 0 && j < _runCount; j++)
            {
                if (_runs[j].Count <= left)
                {
                    left -= _runs[j].Count;
                    continue;
                }
                _runs[j].Start += left;
                _runs[j].Count -= left;
                break;
            }
            var added = commands.Length > 0 ? 1 : 0;
            if (j - r != added)
            {
                Array.Copy(_runs, j, _runs, r + added, _runCount - j);
                // what lay past the runs now held is let go
                if (j - r > added) _runs.AsSpan(_runCount - (j - r - added), j - r - added).Clear();
                _runCount += added - (j - r);
            }
            if (added > 0) _runs[r] = new Run { Commands = _own, Start = _ownCount, Count = commands.Length };
            _ownCount += commands.Length;
            _count += commands.Length - count;
            from = new Place { Run = r, At = start };
            return true;
        }

        /// <summary>
        /// Writes as many commands over the old ones where they lie, when those are the drawing's own and lie in one run
        /// that reads them moved at most (a graphic drawn again for new looks that draws as many commands as before):
        /// each is kept moved back by the run's move, so that it reads as given, and the runs stay as they are. Only a
        /// list drawn before reads the drawing's room besides its runs, and none is read once the next drawing begins.
        /// </summary>
        private bool Overwrite(int start, int count, ReadOnlySpan<DrawCommand> commands, ref Place from)
        {
            if (count == 0 || commands.Length != count || _own == null) return false;
            if (start < from.At) from = default;
            int r = from.Run, at = from.At;
            while (r < _runCount && at + _runs![r].Count <= start) at += _runs[r++].Count;
            if (r >= _runCount) return false;
            ref readonly var run = ref _runs![r];
            if (!ReferenceEquals(run.Commands, _own) || run.Placed || run.Recolored != Recolor.None || start + count > at + run.Count) return false;
            var into = _own.AsSpan(run.Start + start - at, count);
            commands.CopyTo(into);
            if (run.By != default)
                foreach (ref var c in into)
                    if (c.Kind is not (DrawCommandKind.PushClip or DrawCommandKind.PopClip or DrawCommandKind.PostEffect))
                    {
                        c.Transform.M31 -= run.By.X;
                        c.Transform.M32 -= run.By.Y;
                    }
            DrawCounts.CommandsKept += count;
            from = new Place { Run = r, At = at };
            return true;
        }

        /// <summary>
        /// Copies the commands of the own room that runs still read to a new room, one run after another, with room for
        /// <paramref name="more"/> beside them; the old room is given back (a list drawn before may read it till the
        /// next drawing begins).
        /// </summary>
        private void Compact(int more)
        {
            var live = 0;
            for (var i = 0; i < _runCount; i++)
                if (ReferenceEquals(_runs![i].Commands, _own)) live += _runs[i].Count;
            var old = _own!;
            var room = KeptRoom<DrawCommand>.Take(Math.Max(4, 2 * (live + more)));
            var at = 0;
            for (var i = 0; i < _runCount; i++)
            {
                ref var run = ref _runs![i];
                if (!ReferenceEquals(run.Commands, old)) continue;
                old.AsSpan(run.Start, run.Count).CopyTo(room.AsSpan(at));
                (run.Commands, run.Start) = (room, at);
                at += run.Count;
            }
            DrawCounts.CommandsKept += at;
            KeptRoom<DrawCommand>.GiveBack(old);
            (_own, _ownCount) = (room, at);
        }

        /// <summary>
        /// Copies the kept commands, as they are read, to a new room of the drawing's own, in one run, once parts moved
        /// and replaced have split its runs into more than it was kept (or last joined) in by <see cref="MOST_SPLITS"/>
        /// or half its commands, whichever is more: each splits the runs around it, and a drawing mended frame after
        /// frame (a list scrolling, its rows coming into view and leaving it) would come to hold a run a command, each
        /// walked by every move, search and reading, while a copy costs about what a few frames of those do. The old
        /// room is given back (a list drawn before may read it till the next drawing begins).
        /// </summary>
        public void Join()
        {
            if (_runs == null || _runCount - _keptRuns <= Math.Max(MOST_SPLITS, _count / 2)) return;
            var room = KeptRoom<DrawCommand>.Take(Math.Max(4, 2 * _count));
            var at = 0;
            for (var i = 0; i < _runCount; i++)
            {
                ref readonly var run = ref _runs[i];
                run.Span.CopyTo(room.AsSpan(at));
                if (run.Changes)
                    foreach (ref var c in room.AsSpan(at, run.Count))
                        Change(ref c, in run);
                at += run.Count;
            }
            _runs.AsSpan(1, _runCount - 1).Clear();
            _runs[0] = new Run { Commands = room, Start = 0, Count = at };
            (_runCount, _keptRuns) = (1, 1);
            DrawCounts.CommandsKept += at;
            KeptRoom<DrawCommand>.GiveBack(_own);
            (_own, _ownCount) = (room, at);
        }

        private const int MOST_SPLITS = 16;

        /// <summary>Makes room for two runs more, as a part's splitting at both ends takes.</summary>
        private void RoomForSplits()
        {
            if (_runs!.Length >= _runCount + 2) return;
            var more = KeptRoom<Run>.Take(Math.Max(_runCount + 2, _runs.Length * 2));
            _runs.AsSpan(0, _runCount).CopyTo(more);
            KeptRoom<Run>.GiveBack(_runs);
            _runs = more;
        }

        /// <summary>
        /// Splits a run in two after its first <paramref name="first"/> commands. Without <paramref name="keepFirst"/>
        /// the walk goes on at the second part (<paramref name="at"/> moves to it); with it, at the first.
        /// </summary>
        private void Split(int i, int first, ref int at, bool keepFirst = false)
        {
            Array.Copy(_runs!, i + 1, _runs!, i + 2, _runCount - i - 1);
            var run = _runs![i];
            _runs[i] = run with { Count = first };
            _runs[i + 1] = run with { Start = run.Start + first, Count = run.Count - first };
            _runCount++;
            if (!keepFirst) at += first;
        }

        /// <summary>Gives the room back for other drawers: the layer is destroyed.</summary>
        public void GiveBack()
        {
            KeptRoom<Run>.GiveBack(_runs);
            KeptRoom<DrawCommand>.GiveBack(_own);
            this = default;
        }

        public readonly void AddTo(DrawList list)
        {
            var needed = list._runCount + _runCount;
            if (needed > list._runs.Length) Array.Resize(ref list._runs, Math.Max(needed, list._runs.Length * 2));
            _runs.AsSpan(0, _runCount).CopyTo(list._runs.AsSpan(list._runCount));
            list._runCount = needed;
            list._count += _count;
        }
    }

    /// <summary>Copies the commands added since a count was read.</summary>
    internal void CopySince(int start, Span<DrawCommand> to)
    {
        // Walks back to the run holding the start: a drawer keeps what it has just added, at the end.
        int r = _runCount, at = _count;
        while (r > 0 && at > start)
            at -= _runs[--r].Count;
        var skip = start - at;
        var written = 0;
        for (; r < _runCount; r++)
        {
            var span = _runs[r].Span[skip..];
            skip = 0;
            span.CopyTo(to[written..]);
            if (_runs[r].Changes)
                foreach (ref var c in to.Slice(written, span.Length))
                    Change(ref c, in _runs[r]);
            written += span.Length;
        }
    }

    public Enumerator GetEnumerator() => new(this);

    /// <summary>Walks the commands in order, by reference.</summary>
    /// <summary>Walks the commands in order, by reference (a command of a moved run is given moved, until the next step).</summary>
    public ref struct Enumerator
    {
        private readonly DrawList _list;
        private int _run;
        private ReadOnlySpan<DrawCommand> _span;
        private int _index;
        private bool _changes;

        internal Enumerator(DrawList list)
        {
            _list = list;
            _run = -1;
            _span = default;
            _index = -1;
        }

        public readonly ref readonly DrawCommand Current => ref _changes ? ref _list._moved : ref _span[_index];

        public bool MoveNext()
        {
            if (++_index < _span.Length) return Place();
            while (++_run < _list._runCount)
            {
                _span = _list._runs[_run].Span;
                _changes = _list._runs[_run].Changes;
                _index = 0;
                if (_span.Length > 0) return Place();
            }
            return false;
        }

        private readonly bool Place()
        {
            if (_changes) _list._moved = Moved(_span[_index], _list._runs[_run]);
            return true;
        }
    }

    private sealed class CommandView(DrawList list) : IReadOnlyList<DrawCommand>
    {
        public int Count => list._count;

        public DrawCommand this[int index]
        {
            get
            {
                if ((uint)index >= (uint)list._count) throw new ArgumentOutOfRangeException(nameof(index));
                for (var r = 0; ; r++)
                {
                    var run = list._runs[r];
                    if (index < run.Count) return Moved(run.Commands[run.Start + index], run);
                    index -= run.Count;
                }
            }
        }

        public IEnumerator<DrawCommand> GetEnumerator()
        {
            for (var r = 0; r < list._runCount; r++)
            {
                var run = list._runs[r];
                for (var i = 0; i < run.Count; i++)
                    yield return Moved(run.Commands[run.Start + i], run);
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>
    /// Whether two values hold the same bits: what a kept drawing was made from against what it would be made from
    /// now. Unlike ==, a NaN matches itself and 0 does not match -0, so a match always means the same output.
    /// </summary>
    internal static bool SameBits<T>(in T a, in T b) where T : unmanaged
    {
        // Compared eight bytes at a time: the size is known for each type compiled, so the loops unroll, and a kept
        // drawing's checks (its transform and colour, command by command) cost no call into a general comparer.
        ref var x = ref Unsafe.As<T, byte>(ref Unsafe.AsRef(in a));
        ref var y = ref Unsafe.As<T, byte>(ref Unsafe.AsRef(in b));
        var i = 0;
        for (; i + 8 <= Unsafe.SizeOf<T>(); i += 8)
            if (Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref x, i)) != Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref y, i))) return false;
        for (; i < Unsafe.SizeOf<T>(); i++)
            if (Unsafe.Add(ref x, i) != Unsafe.Add(ref y, i)) return false;
        return true;
    }

    /// <summary>A filled rectangle.</summary>
    public void AddRect(Rect rect, Color color, Matrix3x2? transform = null, Material? material = null)
    {
        if (color.A <= 0 && material == null)
            return;
        ref var c = ref Append(DrawCommandKind.Rect);
        c.Rect = rect;
        c.Transform = transform ?? Matrix3x2.Identity;
        c.Color = color;
        c.Uv = new Rect(0, 0, 1, 1);
        c.Material = material;
    }

    /// <summary>
    /// Writes a filled rectangle as <see cref="AddRect"/> adds one without a material, into room from
    /// <see cref="BeginWriting"/> at <paramref name="at"/>: false, and nothing written, for one that draws nothing.
    /// </summary>
    internal static bool WriteRect(Span<DrawCommand> room, int at, in Rect rect, in Color color, in Matrix3x2 transform)
    {
        if (color.A <= 0) return false;
        room[at] = new DrawCommand { Kind = DrawCommandKind.Rect, Rect = rect, Transform = transform, Color = color, Uv = new Rect(0, 0, 1, 1) };
        return true;
    }

    /// <summary>
    /// A sprite drawn into a rectangle, simple, sliced by its border or filled. A placeholder sprite
    /// draws as its colour with its name on it.
    /// </summary>
    public void AddImage(Sprite? sprite, Rect rect, Color tint, ImageStyle? style = null, Matrix3x2? transform = null, Material? material = null)
    {
        var m = transform ?? Matrix3x2.Identity;
        if (sprite == null)
        {
            AddRect(rect, tint, m, material);
            return;
        }
        if (sprite.IsPlaceholder)
        {
            AddPlaceholder(sprite.Texture, rect, tint, m);
            return;
        }
        var s = style ?? ImageStyle.Simple;
        ref var cmd = ref Append(DrawCommandKind.Image);
        cmd.Rect = rect;
        cmd.Transform = m;
        cmd.Color = tint;
        cmd.Texture = sprite.Texture;
        cmd.Uv = sprite.UvRect;
        cmd.Style = s;
        cmd.Material = material;
        if (s.Type == ImageType.Sliced && sprite.HasBorder)
        {
            var b = sprite.Border;
            float ppu = s.PixelsPerUnitMultiplier > 0 ? s.PixelsPerUnitMultiplier : 1f;
            cmd.Border = b / ppu;
            cmd.BorderUv = new Vector4(b.X / sprite.Texture.Width, b.Y / sprite.Texture.Height, b.Z / sprite.Texture.Width, b.W / sprite.Texture.Height);
        }
        else if (s.Type == ImageType.Sliced)
        {
            cmd.Style.Type = ImageType.Simple;
        }
    }

    /// <summary>A texture drawn into a rectangle with a UV rectangle (0..1, y up); a placeholder texture draws as a placeholder.</summary>
    public void AddTexture(Texture? texture, Rect rect, Rect uv, Color tint, Matrix3x2? transform = null, Material? material = null)
    {
        var m = transform ?? Matrix3x2.Identity;
        if (texture == null)
        {
            AddRect(rect, tint, m, material);
            return;
        }
        if (texture.IsPlaceholder)
        {
            AddPlaceholder(texture, rect, tint, m);
            return;
        }
        ref var c = ref Append(DrawCommandKind.Image);
        c.Rect = rect;
        c.Transform = m;
        c.Color = tint;
        c.Texture = texture;
        c.Uv = uv;
        c.Style = ImageStyle.Simple;
        c.Material = material;
    }

    /// <summary>Laid-out text placed in a rectangle by the alignment (lines may pass its edges; clip to cut them).</summary>
    public void AddText(TextLayout layout, Rect rect, TextAlignment alignment, Color tint, Matrix3x2? transform = null, Material? material = null)
    {
        if (layout.Glyphs.Count == 0)
            return;
        var m = transform ?? Matrix3x2.Identity;
        // Text is never drawn mirror-written: under a mirroring transform (a model turned to face the other way)
        // it is first turned back about its box's centre line, so the box stays where it was and reads forwards;
        // one flipped upside down is turned back about the middle line instead.
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0)
        {
            var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
            var flip = m.M11 < 0 ? new Vector2(-1, 1) : new Vector2(1, -1);
            m = Matrix3x2.CreateTranslation(-centre) * Matrix3x2.CreateScale(flip) * Matrix3x2.CreateTranslation(centre) * m;
        }
        ref var c = ref Append(DrawCommandKind.Text);
        c.Rect = rect;
        c.Transform = m;
        c.Color = tint;
        c.Text = layout;
        c.Alignment = alignment;
        c.Material = material;
    }

    /// <summary>Plain text of one style; wraps at the rectangle's width when asked.</summary>
    public TextLayout AddText(string text, float size, Color color, Rect rect, TextAlignment alignment = TextAlignment.UpperLeft,
        bool wrap = false, Matrix3x2? transform = null)
    {
        var layout = TextLayout.Build(text, size, color, wrap ? rect.Width : null);
        AddText(layout, rect, alignment, Color.White, transform);
        return layout;
    }

    /// <summary>Clips what follows to a rectangle (intersected with the clip around it) until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect rect, Matrix3x2? transform = null)
    {
        var m = transform ?? Matrix3x2.Identity;
        ref var c = ref Append(DrawCommandKind.PushClip);
        c.Rect = Bounds(rect, m);
        c.Transform = Matrix3x2.Identity;
        _clipDepth++;
    }

    public void PopClip()
    {
        if (_clipDepth == 0)
            return;
        _clipDepth--;
        Append(DrawCommandKind.PopClip).Transform = Matrix3x2.Identity;
    }

    /// <summary>Runs the whole screen drawn so far through a material's shader (monotone, negative).</summary>
    public void AddPostEffect(Material material)
    {
        ref var c = ref Append(DrawCommandKind.PostEffect);
        c.Material = material;
        c.Transform = Matrix3x2.Identity;
    }

    /// <summary>The colour of the missing asset's path, and its last name written across it.</summary>
    public void AddPlaceholder(string path, Rect rect, Color tint, Matrix3x2? transform = null) =>
        AddPlaceholder(Texture.Placeholder(path), rect, tint, transform ?? Matrix3x2.Identity);

    /// <summary>A placeholder texture's colour, and its name written across it.</summary>
    internal void AddPlaceholder(Texture placeholder, Rect rect, Color tint, Matrix3x2 m)
    {
        var look = placeholder.PlaceholderLook!;
        int before = _ownCount;
        AddRect(rect, look.Color * tint, m);
        // The box keeps the texture it stands for, so a reader of the list can tell what art is missing from it.
        if (_ownCount > before) _own[_ownCount - 1].Texture = placeholder;
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        // Under a strong scale (a world sprite through a camera: 100 pixels a unit) the text is laid out in screen
        // pixels, so it keeps a readable size instead of one measured in world units.
        // A mirrored placeholder (a figure facing the other way) still writes its name the right way round.
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        float scale = MathF.Sqrt(MathF.Abs(det));
        if (scale > 0 && (MathF.Abs(scale - 1f) > 0.01f || det < 0))
        {
            rect = Bounds(rect, m);
            m = Matrix3x2.Identity;
        }
        float size = Math.Clamp(rect.Height * 0.3f, 6f, 28f);
        AddText(look.LabelAt(size, rect.Width), rect, TextAlignment.MiddleCenter, new Color(1, 1, 1, tint.A), m);
    }

    /// <summary>The path of every placeholder box the list draws, in drawing order, once per box.</summary>
    public List<string> PlaceholderPaths()
    {
        var paths = new List<string>();
        foreach (ref readonly var c in this)
            if (c.Kind == DrawCommandKind.Rect && c.Texture is { MissingPath: { } path })
                paths.Add(path);
        return paths;
    }

    /// <summary>The x-y part of a 3-D transform (a scene object's world matrix), as a draw command's transform.</summary>
    public static Matrix3x2 To2D(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>The screen-space bounding box of a transformed rectangle.</summary>
    public static Rect Bounds(Rect rect, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(rect.XMin, rect.YMin), m);
        var b = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), m);
        var c = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), m);
        var d = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
