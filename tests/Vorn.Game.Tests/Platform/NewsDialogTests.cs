/*
 * Writes a news file, or none, into the test's data folder, runs the dialog's load routine over it
 * and compares both labels. The labels start with template text, so text that survives shows a
 * load that changed nothing.
 */
using Vorn.Engine;

namespace Vorn.Game.Tests.Platform;

[Collection("Engine")]
public sealed class NewsDialogTests : HostedTest
{
    [Theory]
    [InlineData("""{"title":"維護公告","msg":"今晚維護。"}""", "維護公告", "今晚維護。")]
    [InlineData("""{"title":"只有標題"}""", "只有標題", "")]
    [InlineData("not json", "模板標題", "模板內容")]
    [InlineData(null, "模板標題", "模板內容")]
    public void The_news_text_fills_the_labels_only_when_its_file_reads_as_a_title_and_message(string? file, string title, string message)
    {
        var path = Path.Combine(DataFolder, "news.json");
        // A null case writes no file, so the routine is pointed at a path where nothing was
        // written.
        if (file != null)
            File.WriteAllText(path, file);
        var obj = new SceneObject("NewsDialog");
        SceneManager.ActiveScene.AddRoot(obj);
        var dialog = obj.AddComponent<NewsDialogBehaviour>();
        dialog.titleText = new SceneObject("Title").AddComponent<Label>();
        dialog.msgText = new SceneObject("Message").AddComponent<Label>();
        (dialog.titleText.Text, dialog.msgText.Text) = ("模板標題", "模板內容");

        // The loader takes an address, so the path becomes a file URI.
        var load = dialog.StartRoutine(dialog.LoadNewsDialogConfig(new Uri(path).AbsoluteUri));
        Assert.True(Host.RunUntilReal(() => load.IsDone, 10));

        Assert.Equal((title, message), (dialog.titleText.Text, dialog.msgText.Text));
    }
}
