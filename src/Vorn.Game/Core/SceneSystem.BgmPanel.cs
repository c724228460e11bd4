namespace Applet;

// The music title panel's texts. The panel itself belongs to the scene changer's overlay; until it
// is there the texts are only kept, so that the music change can be followed.
public sealed partial class SceneSystem
{
    public string m_bgmTitle = "";
    public string m_bgmArtist = "";

    public void ShowBGMPanel(string title, string artist)
    {
        m_bgmTitle = title;
        m_bgmArtist = artist;
    }
}
