/*
 * Drives the album in a real window and then judges it from saved screenshots. A coroutine clicks
 * from home through the units, cards and stories pages, waiting for each screen to settle before
 * it shoots or clicks on. Once that run has ended, the test reads the pictures back and looks for
 * enough different colours in the area where content should be. The session made for the test
 * holds the server, the drive and the shots, and is disposed with it.
 */
using System.Collections;
using Applet;
using StandIn;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>The album's three pages, a card's details with its information page, and a story replay, in a real window clicked as a user does.</summary>
[Collection("Window")]
public sealed class AlbumWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-album");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// Passes when at least one pixel row of the band holds 8 or more distinct values between x0
    /// and x1; y1 and x1 are exclusive. A row of one flat colour counts 1, so an empty panel fails,
    /// while text or art easily passes.
    /// </summary>
    private static bool RowDrawn(uint[][] rows, int y0, int y1, int x0, int x1) =>
        Enumerable.Range(y0, y1 - y0).Max(y => rows[y][x0..x1].Distinct().Count()) >= 8;

    [WindowFact]
    public async Task The_pages_the_card_details_and_a_replay_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandInOptions { TutorialProgress = 6 });
        var drive = _session.Drive;

        // Calling Drive() only creates the iterator; its steps execute while the session runs it,
        // so the shots can be read only after this line.
        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        var (w, h, units) = _session.Read("album-units");
        Assert.Equal((1280, 720), (w, h));
        Assert.True(RowDrawn(units, 150, 330, 120, 320), "no unit cell drawn");
        Assert.True(RowDrawn(_session.Read("album-pictures").Rows, 150, 380, 120, 320), "no card cell drawn");
        Assert.True(RowDrawn(_session.Read("album-stories").Rows, 140, 240, 120, 1160), "no story group drawn");
        Assert.True(RowDrawn(_session.Read("album-card").Rows, 150, 600, 80, 500), "no card art drawn");
        Assert.True(RowDrawn(_session.Read("album-card-information").Rows, 200, 500, 600, 1200), "no flavour texts drawn");
        Assert.True(RowDrawn(_session.Read("album-replay").Rows, 400, 700, 100, 1200), "nothing of the story drawn");

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return WindowPointer.Click(SceneObject.FindFromRoots("/HomeCanvas/UIPanel/FooterPanel/Layout/PictureBookButton")!);
            // The pattern also fails on a null instance, which is what makes the non-null read of
            // the album below sound.
            yield return drive.Until("the album", () => AlbumBehaviour.This is { IsReady: true } && Ready());
            var album = AlbumBehaviour.This!;
            yield return Shoot(1.0f, _session.Shot("album-units"));

            yield return WindowPointer.Click(album.m_pageToggle[1].Owner);
            yield return drive.Until("the cards", () => album.m_picture.IsActive && Ready());
            yield return Shoot(1.0f, _session.Shot("album-pictures"));
            // Cells are found by their item's id, not by position; inactive cells and those
            // without an item are passed over, and First throws if none matches.
            var card = SceneObject.FindAllOfType<AlbumPictureCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.picture_id == 3);
            yield return WindowPointer.Click(card.Owner);
            var details = AlbumPictureDetails.This!;
            yield return drive.Until("the card's details", () => details.IsActive && Ready());
            yield return Shoot(0.8f, _session.Shot("album-card"));
            yield return WindowPointer.Click(details.m_informationShowButtonGO);
            yield return drive.Until("the information page", () => details.m_informationPage.Owner.ActiveSelf && Ready());
            yield return Shoot(0.8f, _session.Shot("album-card-information"));
            // The page toggles belong to the album, so the details must be left and its root
            // active again before the next toggle is clicked.
            yield return WindowPointer.Click(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
            yield return drive.Until("the cards again", () => album.m_rootGO.ActiveSelf && Ready());

            yield return WindowPointer.Click(album.m_pageToggle[2].Owner);
            yield return drive.Until("the stories", () => album.m_grandStories.IsActive && Ready());
            yield return Shoot(1.0f, _session.Shot("album-stories"));
            var chapter = SceneObject.FindAllOfType<AlbumGrandStoriesCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.id == 1);
            yield return WindowPointer.Click(chapter.Owner);
            yield return drive.Until("the chapter's stories", () => album.m_grandStories.IsComicsActive && Ready());
            yield return Shoot(0.8f, _session.Shot("album-story-list"));
            var story = SceneObject.FindAllOfType<AlbumGrandStoriesComicCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.id == 1102);
            yield return WindowPointer.Click(story.Owner);
            // The story replaces the album's UI, so this waits for the message panel, the hidden
            // album, the end of the screen-out and enabled input together.
            yield return drive.Until("the replay", () => Live<ComicBehaviour>() is { } comic && comic.messagePanel != null && !album.m_uiGO.ActiveSelf
                && !SceneSystem.This().IsScreenOut() && EventSystem.Enabled);
            yield return Shoot(1.5f, _session.Shot("album-replay"));
        }
    }
}
