using System.Collections;
using Applet;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// The heroine's name dialog in a real window at 1280 x 720, typed on the display's keyboard: the prompt reads
/// whole, the caret stands at the end of the name, a text wider than the field scrolls, the keys move the caret.
/// </summary>
[Collection("Window")]
public sealed class NameEntryWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-name-entry");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public void The_name_field_shows_its_caret_refuses_past_its_limit_and_a_long_text_scrolls()
    {
        AppPaths.DataFolder = _session.Dir.FullName;
        ScreenRegistry.RegisterAll();
        GameSystem.This();
        string[] shots = ["typed", "home", "scrolled"];
        var paths = shots.Select(_session.Shot).ToArray();
        var drive = _session.Drive;
        var decided = new List<string>();
        var cut = new List<string>();
        var caretInView = new List<bool>();
        _session.Run(Drive());
        Assert.Equal(["Xabcdefghi", LONG], decided);
        Assert.Empty(cut);
        Assert.Equal([true], caretInView);

        // The caret: a thin upright line of the ink in the field's band, after the name and then before it.
        var typed = CaretColumns(paths[0]);
        var home = CaretColumns(paths[1]);
        Assert.NotEmpty(typed);
        Assert.NotEmpty(home);
        Assert.True(home.Max() < typed.Min(), $"the caret went to the start: {home.Max()} against {typed.Min()}");

        IEnumerator Drive()
        {
            PlayerNameInputDialogBehaviour.Show(true, Decide);
            yield return drive.Until("the name dialog", () => Dialog() != null && EventSystem.Enabled, 10);
            var names = WindowDrive.Live<PlayerNameInputDialogBehaviour>()!;
            // The prompt is laid out whole in its box.
            foreach (var label in new[] { names.m_topMessageText!, names.m_bottomMessageText! })
            {
                if (label.LayoutIn(label.RectTransform!.Rect).Truncated)
                    cut.Add(label.Owner.Name);
            }
            var field = Dialog()!.m_inputField!;
            field.CaretBlinkPeriod = 0;
            yield return WindowPointer.Click(field.Owner);
            yield return drive.Until("the field to take the keyboard", () => field.IsFocused, 10);
            yield return WindowPointer.Type("靈夢");
            yield return drive.Until("the name typed", () => field.Text == "靈夢", 10);
            yield return WindowDrive.Shoot(0.2f, paths[0]);

            // Past the limit nothing more goes in; the keys move the caret and erase at it.
            yield return WindowPointer.Key("BackSpace", "BackSpace");
            yield return WindowPointer.Type("abcdefghijkl");
            yield return drive.Until("ten characters", () => field.Text == "abcdefghij", 10);
            yield return WindowPointer.Key("End", "BackSpace", "Home");
            yield return drive.Until("the last erased and the caret at the start", () => field.Text == "abcdefghi" && field.CaretPosition == 0, 10);
            yield return WindowDrive.Shoot(0.2f, paths[1]);
            yield return WindowPointer.Type("X");
            yield return drive.Until("X at the start", () => field.Text == "Xabcdefghi", 10);
            yield return WindowPointer.Key("Return");
            yield return drive.Until("the name decided", () => decided.Count == 1 && Dialog() == null && EventSystem.Enabled, 10);

            // A field without a limit scrolls a text wider than itself and keeps the caret in sight.
            InputDialogBehaviour.Show("名稱", Decide, d => PopupSystem.This().DestroyDialog(d!));
            yield return drive.Until("the input dialog", () => Dialog() != null && EventSystem.Enabled, 10);
            field = Dialog()!.m_inputField!;
            field.CaretBlinkPeriod = 0;
            yield return WindowPointer.Click(field.Owner);
            yield return drive.Until("the field to take the keyboard", () => field.IsFocused, 10);
            yield return WindowPointer.Type(LONG);
            yield return drive.Until("the long text typed", () => field.Text == LONG, 20);
            var view = field.TextViewport!.WorldRect;
            caretInView.Add(field.ScrollOffset > 0 && field.CaretGraphic!.RectTransform!.WorldRect.XMax <= view.XMax + 1);
            yield return WindowDrive.Shoot(0.2f, paths[2]);
            yield return WindowPointer.Key("Return");
            yield return drive.Until("the long text decided", () => decided.Count == 2, 10);
        }

        InputDialogBehaviour? Dialog() => WindowDrive.Live<InputDialogBehaviour>();

        void Decide(SceneObject dialog, string text)
        {
            decided.Add(text);
            PopupSystem.This().DestroyDialog(dialog);
        }
    }

    private const string LONG = "The quick brown fox jumps over the lazy dog 0123456789";

    /// <summary>The columns of the window's middle band in which a thin upright line of the ink stands.</summary>
    private static List<int> CaretColumns(string path)
    {
        var (_, h, rows) = WindowSmokeTests.ReadRows(path);
        var found = new List<int>();
        int mid = h / 2;
        for (int x = 0; x < rows[0].Length; x++)
            if (Enumerable.Range(mid - 4, 16).All(y => WindowSmokeTests.Near(rows[y][x], Vorn.UIColor.Ink)))
                found.Add(x);
        return found;
    }
}
