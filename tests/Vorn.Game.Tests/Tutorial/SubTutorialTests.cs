/*
 * Drives the help popup as a player does: Show opens it, taps on the arrows turn its pages, and
 * the close button removes it. The constructor installs the opener and brings up the popup system
 * first, since both serve every later Show. Opening and paging take time, so the tests let the
 * host run before they read any state.
 */
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Widgets;

namespace Vorn.Game.Tests.Tutorial;

/// <summary>The help popup: its pages, its arrows, its closing.</summary>
[Collection("Engine")]
public sealed class SubTutorialTests : CanvasTest
{
    public SubTutorialTests()
    {
        SubTutorialBehaviour.Pages = new SubTutorialBehaviour.Opener();
        PopupSystem.This();
        Host.RunFrames(2);
    }

    /// <summary>
    /// Destroyed and hidden popups are filtered out, so the count drops once a popup is closed.
    /// </summary>
    private List<SubTutorialBehaviour> Popups() =>
        SceneObject.FindAllOfType<SubTutorialBehaviour>().Where(p => p.Owner.IsAlive && p.Owner.ActiveInHierarchy).ToList();

    private SubTutorialBehaviour Open(params string[] pages)
    {
        int before = Popups().Count;
        SubTutorialBehaviour.Show(pages);
        // Waits for one popup more than before and for input to be on again, because a tap sent
        // while EventSystem is off would be lost. The half second after it lets the opening
        // settle.
        Assert.True(Host.RunUntil(() => Popups().Count > before && EventSystem.Enabled, 3));
        Host.RunSeconds(0.5f);
        // Relies on the search listing the newest popup last, which matters when two are open.
        return Popups()[^1];
    }

    private static (bool Left, bool Right) Arrows(SubTutorialBehaviour popup) =>
        (popup.m_leftArrowGO.ActiveSelf, popup.m_rightArrowGO.ActiveSelf);

    [Fact]
    public void The_arrows_page_through_and_hide_at_either_end_and_close_removes_the_popup()
    {
        var popup = Open("Quest_1", "Quest_2", "Quest_3");
        Assert.Equal(3, popup.Cells.Count);
        // The drawn pages show their pictures at the page's size; one without a picture names itself and keeps its place.
        Assert.Equal([true, true, false], popup.Cells.Select(c => c.m_image.Enabled));
        Assert.All(popup.Cells.Take(2), c => Assert.Equal(SubTutorialLayout.PAGE, c.m_image.NativeSize));
        Assert.Equal([false, false, true], popup.Cells.Select(c => c.m_missingText.Owner.ActiveSelf));
        Assert.Equal("Quest_3", popup.Cells[2].m_missingText.Text);
        // On the first of three pages there is nothing to the left. The pairs then go (true, true)
        // in the middle and (true, false) at the end.
        Assert.Equal((false, true), Arrows(popup));

        Host.Tap(popup.m_rightArrowGO);
        Host.RunSeconds(0.5f);
        Assert.Equal(1, popup.CurrentPage);
        Assert.Equal((true, true), Arrows(popup));
        Host.Tap(popup.m_rightArrowGO);
        Host.RunSeconds(0.5f);
        Assert.Equal(2, popup.CurrentPage);
        Assert.Equal((true, false), Arrows(popup));
        Host.Tap(popup.m_leftArrowGO);
        Host.RunSeconds(0.5f);
        Assert.Equal(1, popup.CurrentPage);

        Host.Tap(popup.Owner.Find("CloseButton")!);
        Host.RunSeconds(1);
        Assert.Empty(Popups());
        // Closing must also take the popup off the system's count and leave input on, or the
        // screen below would stay blocked.
        Assert.Equal(0, PopupSystem.This().PopUpDialogCount);
        Assert.True(EventSystem.Enabled);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Formation_1")]
    public void Without_a_second_page_both_arrows_stay_hidden(string page)
    {
        // The two cases cover no pages at all and a single page; neither has anywhere to turn to.
        string[] pages = page.Length == 0 ? [] : [page];
        var popup = Open(pages);
        Assert.Equal(pages.Length, popup.Cells.Count);
        Assert.Equal((false, false), Arrows(popup));
    }

    [Fact]
    public void Two_openings_build_two_popups_each_with_its_own_pages()
    {
        // The first popup stays open while the second is built, so shared page state would show up
        // as changed cells in the first.
        var first = Open("A_1", "A_2");
        var second = Open("B_1");
        Assert.NotSame(first, second);
        Assert.Equal(["A_1", "A_2"], first.Cells.Select(c => c.m_missingText.Text));
        Assert.Equal(["B_1"], second.Cells.Select(c => c.m_missingText.Text));
    }
}
