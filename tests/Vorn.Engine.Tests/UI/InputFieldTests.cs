using System.Numerics;

namespace Vorn.Engine.Tests.UI;

/// <summary>The text field's caret: the editing keys, a click on the text, enter, the blink and the sideways scroll.</summary>
[Collection("Engine")]
public sealed class InputFieldTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1280, height: 720);
    private readonly SceneObject _canvas;

    public InputFieldTests() => _canvas = Ui.Canvas();

    public void Dispose() => _host.Dispose();

    /// <summary>A field whose text scrolls in a clipped viewport of the given width.</summary>
    private InputField Field(int limit = 0, float viewWidth = 380)
    {
        var img = Ui.Image(_canvas, "Field", viewWidth + 20, 60);
        var field = img.Owner.AddComponent<InputField>();
        var viewport = Ui.Rect(img.Owner, "TextArea", viewWidth, 50);
        viewport.AddComponent<RectMask>();
        field.TextViewport = viewport.RectTransform;
        field.TextComponent = Ui.Label(viewport, "Text", "", viewWidth, 50);
        field.TextComponent.Alignment = TextAlignment.MiddleLeft;
        field.Placeholder = Ui.Label(viewport, "Placeholder", "輸入名稱", viewWidth, 50);
        field.CharacterLimit = limit;
        return field;
    }

    /// <summary>The width of a text on the screen, in the label's size and the canvas's scale.</summary>
    private static float Width(string text, Label label) =>
        TextLayout.Build(text, label.FontSize, Color.White).Width * label.RectTransform!.WorldRect.Width / label.RectTransform.Size.X;

    /// <summary>
    /// Steps split by '|': a key's name presses it, anything else is typed; then the text and the caret (in 16-bit
    /// units) that should result.
    /// </summary>
    public static TheoryData<string, int, string, int> KeySequences => new()
    {
        { "abc|Left|Left|X", 0, "aXbc", 2 },
        { "abc|Home|X", 0, "Xabc", 1 },
        { "abc|Home|End|X", 0, "abcX", 4 },
        { "abc|Left|Backspace", 0, "ac", 1 },
        { "abc|Home|Delete", 0, "bc", 0 },
        { "abc|Home|Left|Backspace", 0, "abc", 0 },
        { "abc|Right|Delete", 0, "abc", 3 },
        { "abc|Left|Right|Right|Y", 0, "abcY", 4 },
        // The limit refuses what would pass it where it is typed, also in the middle.
        { "abc|Home|XYZ", 5, "XYabc", 2 },
        { "abcde|f", 5, "abcde", 5 },
        // A surrogate pair is one character to the keys and two units to the limit.
        { "a😀b|Left|Left|X", 0, "aX😀b", 2 },
        { "a😀b|Left|Backspace", 0, "ab", 1 },
        { "a😀b|Home|Right|Delete", 0, "ab", 1 },
        { "ab😀", 3, "ab", 2 },
    };

    [Theory]
    [MemberData(nameof(KeySequences))]
    public void Keys_edit_and_move_at_the_caret(string steps, int limit, string text, int caret)
    {
        var field = Field(limit);
        _host.Tap(field.Owner);
        foreach (var step in steps.Split('|'))
        {
            if (Enum.TryParse<EditKey>(step, out var key))
                _host.PressKey(key);
            else
                _host.Type(step);
        }
        Assert.Equal((text, caret), (field.Text, field.CaretPosition));
        Assert.Equal(text, field.TextComponent!.Text);
    }

    [Fact]
    public void Enter_ends_the_edit_and_submits_once()
    {
        var field = Field();
        var events = new List<string>();
        field.OnEndEdit.AddListener(t => events.Add("end:" + t));
        field.OnSubmit.AddListener(t => events.Add("submit:" + t));
        _host.Tap(field.Owner);
        _host.Type("名前");
        _host.PressEnter();
        _host.PressEnter();
        Assert.Equal(["end:名前", "submit:名前"], events);
        Assert.False(field.IsFocused);
        Assert.False(field.CaretVisible);
    }

    [Fact]
    public void A_click_on_the_text_puts_the_caret_at_the_nearest_character_edge()
    {
        var field = Field();
        _host.Tap(field.Owner);
        _host.Type("abcdef");
        var text = field.TextComponent!.RectTransform!.WorldRect;
        _host.TapAt(new Vector2(text.XMin + 1, text.Center.Y));
        Assert.Equal(0, field.CaretPosition);
        // Far right of the text, past its end.
        _host.TapAt(new Vector2(text.XMax - 2, text.Center.Y));
        Assert.Equal(6, field.CaretPosition);
        _host.PressKey(EditKey.Home);
        var third = field.TextComponent.RectTransform.WorldRect.XMin + Width("abc", field.TextComponent);
        _host.TapAt(new Vector2(third + 1, text.Center.Y));
        Assert.Equal(3, field.CaretPosition);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void The_caret_shows_while_focused_blinks_and_comes_back_at_once_on_a_key()
    {
        var field = Field();
        _host.RunFrame();
        Assert.False(field.CaretVisible);
        _host.Tap(field.Owner);
        _host.Type("ab");
        Assert.True(field.CaretVisible);
        var caret = field.CaretGraphic!.RectTransform!.WorldRect;
        var text = field.TextComponent!.RectTransform!.WorldRect;
        Assert.Equal(text.XMin + Width("ab", field.TextComponent), caret.XMin, 1);
        float scale = text.Width / field.TextComponent.RectTransform.Size.X;
        Assert.Equal(TextLayout.LineHeight(field.TextComponent.FontSize) * scale, caret.Height, 1);

        _host.RunSeconds(field.CaretBlinkPeriod * 0.6f);
        Assert.False(field.CaretVisible);
        _host.PressKey(EditKey.Left);
        Assert.True(field.CaretVisible);
    }

    [Fact]
    public void Text_wider_than_the_field_scrolls_to_keep_the_caret_in_sight_and_back_at_home()
    {
        var field = Field(viewWidth: 200);
        var view = field.TextViewport!.WorldRect;
        _host.Tap(field.Owner);
        _host.Type("abcdefghijklmnopqrstuvwxyz");
        Rect Caret() => field.CaretGraphic!.RectTransform!.WorldRect;
        Assert.True(field.ScrollOffset > 0);
        Assert.InRange(Caret().Center.X, view.XMin, view.XMax);
        Assert.Equal(view.XMax, Caret().XMax, 1);
        // The whole text is laid out on its line, running out of the viewport on the left.
        Assert.True(field.TextComponent!.RectTransform!.WorldRect.XMin < view.XMin);
        Assert.Single(field.TextComponent.LayoutIn(field.TextComponent.RectTransform.Rect).Lines);

        _host.PressKey(EditKey.Home);
        Assert.Equal(0, field.ScrollOffset);
        Assert.Equal(view.XMin, Caret().XMin, 1);
        _host.PressKey(EditKey.End);
        Assert.InRange(Caret().Center.X, view.XMin, view.XMax);

        // Ending the edit shows the start again.
        _host.PressEnter();
        Assert.Equal(0, field.ScrollOffset);
        Assert.Equal(view.XMin, field.TextComponent.RectTransform.WorldRect.XMin, 1);
    }
}
