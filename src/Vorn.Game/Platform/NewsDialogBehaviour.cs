using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// A plain text dialog of a title and a message, which can fill itself from a JSON file on the web. Its own start
/// loads nothing: it shows what its template holds until a caller runs <see cref="LoadNewsDialogConfig"/>.
/// </summary>
public sealed class NewsDialogBehaviour : Behaviour
{
    public Label titleText = null!;
    public Label msgText = null!;

    [Serializable]
    public class NewsDialogData
    {
        public string title = "";
        public string msg = "";
    }

    /// <summary>GETs the address; an answer of 200 that reads as the title and message fills the labels, anything else leaves them.</summary>
    public IEnumerator LoadNewsDialogConfig(string url)
    {
        yield return NetworkSystem.This().Transceive(url, Fill);
    }

    private void Fill(string text)
    {
        NewsDialogData data;
        try
        {
            data = RecordJson.FromJson<NewsDialogData>(text);
        }
        catch (JsonFormatException ex)
        {
            Log.Warning("NewsDialogBehaviour: not a news text: " + ex.Message);
            return;
        }
        if (IsDestroyed)
            return;
        titleText.Text = data.title ?? "";
        msgText.Text = data.msg ?? "";
    }
}
