using System.Collections;
using System.Numerics;
using System.Text.Json;
using Applet;
using Vorn.Engine;

namespace Vorn.App;

/// <summary>
/// A sample list screen, reached with <c>--sample list</c>: a recycling table view of 10,000 rows under the title and
/// currency headers. The user is the stand-in server's fixture player, read from the repository's fixtures; the master
/// data is the built-in set. Once the headers are in, a simulated finger drags the list up through several screens.
/// </summary>
public static class ListSample
{
    public const string ScenePath = "Samples/List";
    public const int ROWS = 10_000;
    public const int COLUMNS = 2;

    [Scene(ScenePath)]
    public static void Build(Scene scene)
    {
        var canvas = UiNode.Canvas("ListCanvas");
        scene.AddRoot(canvas.Object);
        canvas.Fill("Background").Image(Color.FromHex("#141B2B"), raycast: false);
        var view = TableViewLayout.Build<SampleCell>(canvas, "List", new Vector2(1500, 820), new Vector2(740, 110), 8, 20);
        view.RectTransform.AnchoredPosition = new Vector2(0, -110);
        var cell = UiNode.Of(view.m_rowBase!.m_cellBase!.Owner);
        cell.Image(Vorn.UIColor.Panel);
        cell.Box("Name", Place.Center, 700, 90).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        for (var i = 0; i < ROWS * COLUMNS; i++)
            view.Data.Add($"角色 {i + 1:00000}  Lv.{i % 90 + 1}");
        canvas.Add<ListSampleBehaviour>().view = view;
    }

    /// <summary>The fixture player's user record, or null when the repository's fixtures are not around.</summary>
    public static string? FixtureUserJson()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "fixtures", "standin", "player.json");
            if (File.Exists(file))
                return JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("user").GetRawText();
        }
        return null;
    }
}

public sealed class SampleCell : TableViewCell
{
    private Label? m_label;

    public override void UpdateContents()
    {
        m_label ??= Owner.GetComponentInChildren<Label>(includeInactive: true);
        m_label!.Text = m_tvc!.GetData<string>(Index) ?? "";
    }
}

/// <summary>Loads the master data and the fixture user, brings in the headers and the list, then drags the list.</summary>
public sealed class ListSampleBehaviour : Behaviour
{
    public TableViewController? view;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        GameSystem.This();
        yield return MasterDB.This().Load(MasterDB.LoadType.InBinary);
        var user = User.Create();
        if (ListSample.FixtureUserJson() is { } json)
            RecordJson.FromJsonOverwrite(json, user);
        else
            Log.Warning("ListSample: no fixture player found; the header shows an empty user");
        AppLogin.MarkLoggedIn();

        yield return VornHeader.LoadTitleHeader(Owner.Transform, Vorn.Lexis.ITEM_TITLE, null, null, ["ItemHelp"]);
        yield return VornHeader.LoadItemHeader(Owner.Transform, null);
        view!.Show(null);
        yield return new WaitFrames(5);

        // A finger drags the list up by 2,400 units over 40 frames, then lets go.
        var scroll = view.ScrollRect;
        var start = ScreenPoints.CenterOf(view.Owner) ?? new Vector2(Input.ScreenWidth / 2, Input.ScreenHeight / 2);
        var e = new PointerEventData { Position = start, PressPosition = start };
        scroll.OnInitializePotentialDrag(e);
        scroll.OnBeginDrag(e);
        var scale = Input.ScreenHeight / 1080f;
        for (var i = 1; i <= 40; i++)
        {
            var next = start + new Vector2(0, 2400 * scale * i / 40);
            e.Delta = next - e.Position;
            e.Position = next;
            scroll.OnDrag(e);
            yield return null;
        }
        scroll.OnEndDrag(e);
    }
}
