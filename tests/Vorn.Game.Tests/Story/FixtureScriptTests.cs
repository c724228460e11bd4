/*
 * Runs the comic scripts kept on disk under fixtures/comics, found by walking up from the test
 * binaries. One theory parses each file; the other plays the first episode through a
 * ComicBehaviour wired by hand to its panels. Its loop waits until the story needs the player,
 * then either taps or chooses, once per round. The log panel's entries and the catalogue's load
 * record then show which branch was taken.
 */
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Story;

/// <summary>The authored story scripts of the fixture world load, and the first episode plays through both branches.</summary>
[Collection("Engine")]
public sealed class FixtureScriptTests : HostedTest
{
    /// <summary>
    /// The runner asks for this path, while the text comes from the .json fixture; the catalogue
    /// joins the two by using this as the key.
    /// </summary>
    private const string Episode = "Assets/Vorn/Comics/uo/01/01/01.asset";

    private static string Folder
    {
        get
        {
            // Goes from the output folder towards the drive root and takes the first parent that
            // holds fixtures/comics. Throwing when none does keeps a misplaced folder from passing
            // as a theory without cases.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "fixtures", "comics");
                if (Directory.Exists(candidate))
                    return candidate;
            }
            throw new DirectoryNotFoundException("fixtures/comics not found above the test folder");
        }
    }

    /// <summary>
    /// Names are relative, sorted and written with forward slashes, so uo\01\01\01.json and
    /// uo/01/01/01.json give the same case on each platform.
    /// </summary>
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Folder, file).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_fixture_script_loads(string name)
    {
        var script = ComicScriptFile.Parse(File.ReadAllText(Path.Combine(Folder, name)), out var error);
        // The parser's error is passed as the message, so a failing case tells why the file was
        // refused.
        Assert.True(script != null, error);
        Assert.NotEmpty(script.m_odrlist);
    }

    [Theory]
    [InlineData(1, "村裡好熱鬧。")]
    [InlineData(2, "那就喝杯茶吧。")]
    public void The_first_episode_plays_to_its_end_one_tap_a_line_and_the_choice_picks_the_branch(int choice, string branchLine)
    {
        var catalogue = new StoryCatalogue();
        catalogue.Texts[Episode] = File.ReadAllText(Path.Combine(Folder, "uo/01/01/01.json"));
        AssetLoader.Catalogue = catalogue;
        var user = User.Create();
        user.player_name = "阿求";
        user.hero_name = "小鈴";

        var root = new SceneObject("ComicObject");
        SceneManager.ActiveScene.AddRoot(root);
        var runner = root.AddComponent<ComicBehaviour>();
        runner.bgSprite = root.AddComponent<SpriteRenderer>();
        runner.logPanel = root.AddComponent<ComicLogPanel>();
        runner.promptPanel = root.AddComponent<ComicPromptPanel>();
        runner.selectPanel = root.AddComponent<ComicSelectPanel>();
        var message = root.AddComponent<ComicMessagePanel>();
        runner.messagePanel = message;
        message.bodyText = root.AddComponent<Label>();
        Host.RunFrame();

        var load = runner.Load(Episode);
        Assert.True(Host.RunUntil(() => load.IsDone, 5));
        var play = runner.StartRoutine(runner.Play(false));
        int taps = 0;
        // The bound of 200 rounds makes a stuck story fail at the IsDone check below instead of
        // looping forever.
        for (int guard = 0; guard < 200 && !play.IsDone; guard++)
        {
            Host.RunUntil(() => play.IsDone || runner.promptPanel.IsShown || runner.RunningOrders.Any(o => o is Comic.SelectOrder), 10);
            // The choice is tested before the prompt, so a round that answers a choice adds
            // nothing to the tap count.
            if (runner.RunningOrders.Any(o => o is Comic.SelectOrder))
            {
                Host.RunFrame();
                runner.selectPanel.OnSelectButton(choice);
            }
            else if (runner.promptPanel.IsShown)
            {
                runner.OnClickButton();
                taps++;
            }
            Host.RunFrame();
        }

        Assert.True(play.IsDone);
        Assert.True(runner.IsEnd);
        var log = runner.logPanel.entries.Select(e => e.Text).ToList();
        Assert.Equal(["清晨的神社，四下無人。", "今天也很安靜呢……", "小鈴，要去村裡看看嗎？", choice == 1 ? "去村裡" : "留在神社", branchLine, "一天就這樣開始了。"], log);
        // Six entries are logged and one of them is the chosen label, which takes a button press,
        // not a tap: 6 - 1 = 5.
        Assert.Equal(5, taps);
        Assert.Equal([Episode, "Assets/Vorn/Graphics/Comic/BG/shrine_day.png", "Assets/Vorn/Units/0101/01/ComicUnit.prefab"],
            catalogue.Loads.Take(3));
        // The village picture belongs to the first choice, so its presence or absence in the loads
        // confirms the branch independently of the text.
        Assert.Equal(choice == 1, catalogue.Loads.Contains("Assets/Vorn/Graphics/Comic/BG/village_day.png"));
    }
}
