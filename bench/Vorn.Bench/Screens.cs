using Applet;
using StandIn;
using Vorn.App;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>The real screens the frame benchmarks run on the headless host, brought to rest.</summary>
public static class Screens
{
    /// <summary>A host with nothing but an empty canvas, drawn into the null backend.</summary>
    public static HeadlessHost Empty()
    {
        var host = new HeadlessHost(width: 1280, height: 720);
        RenderPipeline.Attach(new NullRenderBackend(1280, 720));
        SceneManager.ActiveScene.AddRoot(Canvas.CreateRoot("Canvas"));
        host.RunFrames(3);
        return host;
    }

    /// <summary>
    /// The game booted from its logo against the stand-in to the title, which is then left at rest. The stand-in is
    /// stopped once the title stands, so that its threads do not count in what the frames allocate.
    /// </summary>
    public static HeadlessHost Title()
    {
        Log.Enabled = false;
        var server = StandInServer.StartAsync().GetAwaiter().GetResult();
        var host = new HeadlessHost(width: 1280, height: 720);
        RenderPipeline.Attach(new NullRenderBackend(1280, 720));
        GameBoot.Prepare(server.BaseUrl);
        GameBoot.Start();
        if (!host.RunUntilReal(() => TitleBehaviour.This is { IsReady: true } && EventSystem.Enabled && !SceneManager.IsLoading, 60))
            throw new InvalidOperationException("the title was not reached");
        // Past the title's fade-in.
        host.RunFrames(300);
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return host;
    }

    /// <summary>
    /// A battle waiting for the player's command: logged in against the stand-in, the fixture battle opened with the
    /// auto settings off, its story tapped through, and the HUD at rest once its panels have slid in: the command
    /// panel (shots, spell cards, boost, purge, barriers), the enemy panel (face, resistances, barrier, enchantments),
    /// the player panel with every unit's face and gauges, the enemy buttons, the totals and the menu button. The
    /// stand-in is stopped once the HUD stands, as for the title.
    /// </summary>
    public static HeadlessHost Battle()
    {
        Log.Enabled = false;
        var server = StandInServer.StartAsync().GetAwaiter().GetResult();
        var host = new HeadlessHost(width: 1280, height: 720);
        RenderPipeline.Attach(new NullRenderBackend(1280, 720));
        GameBoot.Prepare();
        if (!Probe.BattleRunCommand.Start(host, server.BaseUrl, "", 30, BattleTurns.BATTLE, 0, TextWriter.Null, fullAuto: false))
            throw new InvalidOperationException("the battle could not start");
        Applet.Screens.Open(BattleScene.PATH);
        BattleBehaviour? battle = null;
        bool Waiting()
        {
            battle ??= SceneObject.FindAllOfType<BattleBehaviour>().FirstOrDefault(b => b.Owner.IsAlive);
            if (battle == null)
                return false;
            Probe.BattleRunCommand.TapStory(host, battle);
            return battle.GetPhase() is Battle.CommandPhase && EventSystem.Enabled
                && battle.commandPanel?.Owner.RectTransform?.AnchoredPosition == System.Numerics.Vector2.Zero;
        }
        if (!host.RunUntilReal(Waiting, 60))
            throw new InvalidOperationException("the battle did not come to its command input");
        // Past the panels' slide and the first unit stepping forward.
        host.RunFrames(300);
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return host;
    }

    /// <summary>The home screen at rest, logged in against the stand-in, which is left running for the caller to stop.</summary>
    public static (HeadlessHost Host, StandInServer Server) Home()
    {
        Log.Enabled = false;
        var server = StandInServer.StartAsync().GetAwaiter().GetResult();
        var host = new HeadlessHost(width: 1280, height: 720);
        RenderPipeline.Attach(new NullRenderBackend(1280, 720));
        var driver = new Probe.GameDriver(host, 60);
        driver.Boot(server.BaseUrl);
        if (driver.ToHome() is { } failure)
            throw new InvalidOperationException(failure);
        return (host, server);
    }

    /// <summary>
    /// The quest scene at rest, logged in against the stand-in and opened from the home screen, with its episode list
    /// slid in (empty until a benchmark fills it). The stand-in is stopped once the scene stands, as for the title.
    /// </summary>
    public static (HeadlessHost Host, QuestScrollView Lists) Quest()
    {
        var (host, server) = Home();
        Applet.Screens.Open(QuestBehavior.SCENE_PATH);
        if (!host.RunUntilReal(() => QuestBehavior.This is { IsReady: true, questScrollView: not null } && Probe.GameDriver.Settled()
                && Probe.GameDriver.OnScene("QuestScene"), 60))
            throw new InvalidOperationException("the quest scene did not open");
        var lists = QuestBehavior.This!.questScrollView!;
        if (lists.chapterScrollView?.Owner.RectTransform is { } chapters)
            chapters.AnchoredPosition = QuestScrollView.c_scv_los;
        lists.episodeScrollView!.Owner.RectTransform!.AnchoredPosition = QuestScrollView.c_scv_lis;
        host.RunFrames(60);
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return (host, lists);
    }

    /// <summary>
    /// The item scene at rest with its list of as many held items as asked: after the login the user model is given
    /// that many rows of the master items, taken in turn and repeated as needed, each with a count of 1 to 99. The
    /// stand-in is stopped once the scene stands, as for the title.
    /// </summary>
    public static (HeadlessHost Host, TableViewController View) ItemList(int count)
    {
        var (host, server) = Home();
        var items = MasterDB.This().Item?.ToList() is { Count: > 0 } rows ? rows : throw new InvalidOperationException("the fixture world has no items");
        var held = User.This()?.item ?? throw new InvalidOperationException("no user model");
        held.item_list = Enumerable.Range(0, count).Select(i => new UserData.UserItem { item_id = items[i % items.Count].id, num = 1 + i % 99 }).ToList();
        Applet.Screens.Open(ItemBehaviour.SCENE_PATH);
        if (!host.RunUntilReal(() => ItemBehaviour.This is { IsReady: true } && global::ItemList.This is { IsActive: true } && Probe.GameDriver.Settled()
                && Probe.GameDriver.OnScene("ItemScene"), 60))
            throw new InvalidOperationException("the item scene did not open");
        var view = global::ItemList.This!.m_tvc;
        host.RunFrames(120);
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return (host, view);
    }

    /// <summary>
    /// The album's picture page at rest with as many cards as asked: the user's album is given every master card that
    /// has an album number, and the page's rows, made by the page from them, are repeated in turn up to the count. The
    /// stand-in is stopped once the page stands, as for the title.
    /// </summary>
    public static (HeadlessHost Host, TableViewController View) AlbumPictures(int count)
    {
        var (host, server) = Home();
        var album = User.This()?.album ?? throw new InvalidOperationException("no user model");
        album.picture_list = (MasterDB.This().Picture?.ToList() ?? []).Where(p => p.album_id > 0)
            .Select(p => new UserData.AlbumPicture { picture_id = p.id }).ToList();
        Applet.Screens.Open(AlbumBehaviour.SCENE_PATH);
        if (!host.RunUntilReal(() => AlbumBehaviour.This is { IsReady: true } && Probe.GameDriver.Settled() && Probe.GameDriver.OnScene("AlbumScene"), 60))
            throw new InvalidOperationException("the album did not open");
        var behaviour = AlbumBehaviour.This!;
        behaviour.OnPageChange((int)AlbumBehaviour.AlbumPage.Picture);
        var page = behaviour.m_picture;
        if (page.m_datas.Count == 0)
            throw new InvalidOperationException("the album's picture page lists nothing");
        var made = page.m_datas;
        page.m_datas = Enumerable.Range(0, count).Select(i => made[i % made.Count]).ToList();
        page.UpdateSortFilter();
        page.Show();
        if (!host.RunUntilReal(() => page.m_tvc.Rows.Count > 0 && Probe.GameDriver.Settled(), 60))
            throw new InvalidOperationException("the album's picture page did not fill");
        host.RunFrames(120);
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return (host, page.m_tvc);
    }

    /// <summary>As many battle episodes as asked, each a copy of the first battle episode of the fixture world under a new id.</summary>
    public static List<EpisodeRecord> Episodes(int count)
    {
        var model = MasterDB.This().Episode!.Find(e => e.type == EpisodeMaster.TYPE_BATTLE)
            ?? throw new InvalidOperationException("the fixture world has no battle episode");
        return Enumerable.Range(0, count).Select(i => new EpisodeRecord
        {
            id = 9_000_000 + i,
            chapter_id = model.chapter_id,
            section_id = model.section_id,
            title = $"{model.title} {i}",
            sub_title = model.sub_title,
            number = count - i,
            type = EpisodeMaster.TYPE_BATTLE,
            normal_battle_id = model.normal_battle_id,
            hard_battle_id = model.hard_battle_id,
            lunatic_battle_id = model.lunatic_battle_id,
        }).ToList();
    }

    /// <summary>The list sample with its headers in, once its own opening drag has come to rest.</summary>
    public static (HeadlessHost Host, TableViewController View) ListSample()
    {
        Log.Enabled = false;
        var host = new HeadlessHost(width: 1280, height: 720);
        RenderPipeline.Attach(new NullRenderBackend(1280, 720));
        Applet.ScreenRegistry.Register(typeof(Vorn.App.ListSample).Assembly);
        SceneManager.LoadScene(Vorn.App.ListSample.ScenePath);
        TableViewController? view = null;
        if (!host.RunUntilReal(() => (view = host.Find("ListCanvas/List")?.GetComponent<TableViewController>()) is { Rows.Count: > 0 }, 60))
            throw new InvalidOperationException("the list sample did not come up");
        host.RunFrames(600);
        return (host, view!);
    }

    /// <summary>Scrolls a list by a number of rows a frame, down to its end and back up, so that every frame recycles.</summary>
    public sealed class Scroller(TableViewController view, float rowsPerFrame)
    {
        private float _position = 1;
        private float _step = -rowsPerFrame / view.RowCount;

        public void Step()
        {
            _position += _step;
            if (_position <= 0 || _position >= 1)
            {
                _step = -_step;
                _position = Math.Clamp(_position, 0, 1);
            }
            view.ScrollRect.VerticalNormalizedPosition = _position;
        }
    }
}
