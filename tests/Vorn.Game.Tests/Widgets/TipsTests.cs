/*
 * Runs the tips overlay in a headless host and checks its picture scale, its timing, and how tips
 * and the connection text are chosen. Each test calls Start, which builds a fresh host with
 * fixture data, then drives TipsBehaviour through Show and RunFrame. Time comes from m_now through
 * TipsBehaviour.Clock, so a test moves the clock by hand and runs a frame for the overlay to
 * notice.
 */
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Widgets;

[Collection("Engine")]
public sealed class TipsTests : IDisposable
{
    private HeadlessHost m_host = new();
    /// <summary>
    /// The clock lambda in Start reads this field on each call, so assigning a later time here is
    /// enough to move the overlay's time.
    /// </summary>
    private DateTime m_now = new(2026, 12, 27, 12, 0, 0);

    /// <summary>
    /// The default host is disposed before one of the wanted size replaces it. Fixtures, the user's
    /// progress and the clock are set before the first frame so that the overlay starts from them.
    /// </summary>
    private TipsBehaviour Start(float width, float height, int progress)
    {
        m_host.Dispose();
        m_host = new HeadlessHost(width: width, height: height);
        FixtureMaster.Load();
        User.Create().progress_value = progress;
        TipsBehaviour.Clock = () => m_now;
        m_host.RunFrame();
        return SceneSystem.This().tips!;
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The larger of width / 2048 and height / 1024 wins: at 2400 x 1080 that is 1.172 against
    /// 1.055. At 1440 x 1080 the height ratio is also multiplied by 1920 / 1440, giving about
    /// 1.406.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 2400f / 2048f)]
    [InlineData(1920, 1080, 1080f / 1024f)]
    [InlineData(1440, 1080, 1920f / 1440f * 1080f / 1024f)]
    public void The_picture_fits_the_screen(float width, float height, float scale)
    {
        Assert.Equal(scale, TipsBehaviour.PictureScale(width, height), 5);
        var tips = Start(width, height, 8);
        tips.Show();
        m_host.RunFrame();
        Assert.Equal(scale, tips.m_pictureImage!.Transform.LocalScale.X, 5);
        Assert.Equal(scale, tips.m_pictureImage.Transform.LocalScale.Y, 5);
        Assert.Equal(1f, tips.m_pictureImage.Transform.LocalScale.Z);
    }

    [Fact]
    public void The_overlay_waits_shows_its_tips_ends_and_gives_the_indicator_back()
    {
        var tips = Start(1920, 1080, 8);
        var settings = MasterDB.This().Setting!;
        tips.Show();
        Assert.True(tips.IsShowing);
        Assert.True(SceneSystem.This().IsIndicatorActive);
        var waiter = SceneSystem.This().StartRoutine(tips.WaitAcync());
        m_host.RunFrame();
        Assert.Equal(TipsBehaviour.TipsStep.Wait, tips.Step);
        Assert.True(m_host.IsActive("SceneObject/IndicatorPanel/Tips"));
        Assert.False(tips.Content!.Owner.ActiveSelf);

        // The indicator stays while the overlay shows.
        SceneSystem.This().IndicatorActive(false);
        Assert.True(SceneSystem.This().IsIndicatorActive);

        // One millisecond short of TIPS_WAIT_TIME must still be Wait and the next must switch to
        // Active, so the limit itself counts as elapsed.
        m_now = m_now.AddMilliseconds(settings.TIPS_WAIT_TIME - 1);
        m_host.RunFrame();
        Assert.Equal(TipsBehaviour.TipsStep.Wait, tips.Step);
        m_now = m_now.AddMilliseconds(1);
        m_host.RunFrame();
        Assert.Equal(TipsBehaviour.TipsStep.Active, tips.Step);
        var content = tips.Content!;
        Assert.True(content.Owner.ActiveSelf);
        var shown = content.tips.Where(t => t.titleLabel!.Owner.ActiveInHierarchy).ToList();
        Assert.Equal(content.OpeningTipsCount, shown.Count);
        Assert.All(shown, slot => Assert.Contains(MasterDB.This().Tips!.ToList(),
            r => r.title == slot.titleLabel!.Text && slot.CheckCategory(r.category)));

        m_now = m_now.AddMilliseconds(settings.TIPS_ACTIVE_TIME);
        m_host.RunFrames(2);
        Assert.True(waiter.IsDone);
        Assert.False(tips.IsShowing);
        Assert.False(SceneSystem.This().IsIndicatorActive);
        Assert.False(m_host.IsActive("SceneObject/IndicatorPanel/Tips"));
    }

    [Fact]
    public void Early_players_see_no_tips_and_nothing_waits_for_them()
    {
        var tips = Start(1920, 1080, 6);
        tips.Show();
        Assert.False(tips.IsShowing);
        // IsDone is read with no frame in between, so WaitAcync must finish within StartRoutine
        // when nothing is showing.
        var waiter = SceneSystem.This().StartRoutine(tips.WaitAcync());
        Assert.True(waiter.IsDone);
    }

    [Fact]
    public void Tips_are_drawn_by_category_avoiding_repeats_and_the_connection_text_cycles()
    {
        var tips = Start(1920, 1080, 8);
        tips.Show();
        m_host.RunFrame();
        var content = tips.Content!;
        // Category 3 has one tip: avoiding a repeat must still show it every time.
        var single = new ShortLoading.ShortLoadingController.TipsGroup { randomable = [3], titleLabel = content.tips[0].titleLabel };
        var none = new ShortLoading.ShortLoadingController.TipsGroup { randomable = [99], titleLabel = content.tips[1].titleLabel };
        var many = content.tips[2];
        content.tips = [single, none, many];
        var onlyOne = Assert.Single(MasterDB.This().Tips!.FindAll(r => r.category == 3));
        for (var i = 0; i < 20; i++)
        {
            var before = many.index;
            content.RandomTips(true);
            Assert.Equal(onlyOne.id, single.index);
            Assert.Equal("", none.titleLabel!.Text);
            // The first pass is left out because its earlier index was not drawn by this loop, and
            // a slot with a single candidate row has to repeat itself.
            if (i > 0 && many.randomable.Sum(c => MasterDB.This().Tips!.FindCount(r => r.category == c)) > 1)
                Assert.NotEqual(before, many.index);
        }

        content.OpeningTipsCount = 1;
        Assert.True(content.tipsGroup[0].ActiveSelf);
        Assert.False(content.tipsGroup[1].ActiveSelf);
        content.OpenUI(false);
        var texts = new List<string>();
        for (var i = 0; i < 120; i++)
        {
            m_host.RunFrame();
            var text = content.connectLabel!.Text;
            // Only changes are recorded, so the list does not depend on how many frames each text
            // stays up.
            if (texts.Count == 0 || texts[^1] != text)
                texts.Add(text);
        }
        var connect = MasterDB.This().CommonString!.Find(ShortLoading.ShortLoadingController.CONNECT_TEXT_KEY)!.value!;
        Assert.Equal("連線中", connect);
        // Sampling may begin mid-cycle, so the comparison starts at the first text without dots.
        Assert.Equal([connect, connect + ".", connect + "..", connect + "...", connect], texts.Skip(texts.IndexOf(connect)).Take(5));
    }
}
