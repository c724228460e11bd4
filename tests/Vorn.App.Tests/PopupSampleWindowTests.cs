/*
 * Runs the app's popups sample twice, with a later moment for the second shot, and compares single
 * pixels and rows of the pictures with what should be on screen. At unpacks a pixel and Near
 * compares it with an expected colour; text is recognised by the number of shades in a row.
 */
namespace Vorn.App.Tests;

public sealed class PopupSampleWindowTests
{
    /// <summary>
    /// Red is in the lowest byte: 0xFF38242A gives 0x2A, 0x24, 0x38. Rows are indexed before
    /// columns.
    /// </summary>
    private static (int R, int G, int B) At(uint[][] rows, int x, int yDown)
    {
        uint p = rows[yDown][x];
        return ((int)(p & 0xFF), (int)((p >> 8) & 0xFF), (int)((p >> 16) & 0xFF));
    }

    /// <summary>
    /// Each channel may differ by up to 4, so an expected 0x2A (42) accepts 38 to 46.
    /// </summary>
    private static void Near((int R, int G, int B) expected, (int R, int G, int B) actual)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= 4 && Math.Abs(expected.G - actual.G) <= 4 && Math.Abs(expected.B - actual.B) <= 4,
            $"expected about {expected}, got {actual}");
    }

    /// <summary>
    /// The popups sample in a real window: first a yes/no dialog over the dimmed screen with a toast, later the
    /// second screen after the fade, with the fader gone.
    /// </summary>
    [WindowFact]
    public void TheDialogToastAndSceneChangeShowOnScreen()
    {
        var dir = Directory.CreateTempSubdirectory("vorn-popup-sample");
        try
        {
            var (w, h, rows) = AppWindow.Screenshot(dir.FullName, 90, "--sample", "popups");
            Assert.Equal((1280, 720), (w, h));
            Near((0x2A, 0x24, 0x38), At(rows, 300, 300));
            Near((0xD9, 0xA4, 0x41), At(rows, 400, 480));
            var headShades = Enumerable.Range(180, 30).Max(y => rows[y][560..720].Distinct().Count());
            Assert.True(headShades >= 8, $"the dialog's head row has only {headShades} shades");
            // The share is measured from the bottom: a share of 0.1 in 720 rows would give row
            // 648.
            int toastRow = (int)(h * (1 - PopupTemplates.TOAST_HEIGHT_SHARE));
            var toastShades = Enumerable.Range(toastRow - 15, 30).Max(y => rows[y][570..710].Distinct().Count());
            Assert.True(toastShades >= 8, $"the toast's row has only {toastShades} shades");

            (_, _, rows) = AppWindow.Screenshot(dir.FullName, 400, "--sample", "popups");
            Near((0x3F, 0x5F, 0x2A), At(rows, 60, 650));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
