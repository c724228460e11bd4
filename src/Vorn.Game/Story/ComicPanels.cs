using System.Numerics;
using Vorn.Engine;

// The story screen's pieces in the form the runner and its orders need: text, log, prompt, choices and actors.
// The story screen's own layout gives them their looks.

/// <summary>The message window: the speaker's name plate and the body text.</summary>
public sealed class ComicMessagePanel : Behaviour
{
    public Label? nameText;
    public Label? bodyText;
    public SceneObject? namePanel;
    public SceneObject? select1st;
    public SceneObject? select2nd;

    /// <summary>Auto-advance on.</summary>
    public bool isAuto;

    public string SpeakerName => nameText?.Text ?? "";
    public string Body => bodyText?.Text ?? "";

    /// <summary>Sets both labels; the name plate shows only for a name that is not blank.</summary>
    public void SetText(string name, string body)
    {
        if (nameText != null)
            nameText.Text = name;
        namePanel?.SetActive(!string.IsNullOrWhiteSpace(name));
        SetBody(body);
    }

    public void SetBody(string body)
    {
        if (bodyText != null)
            bodyText.Text = body;
    }

    public void Clear()
    {
        SetText("", "");
        select1st?.SetActive(false);
        select2nd?.SetActive(false);
    }
}

/// <summary>The text log: every finished line and every choice, in order.</summary>
public sealed class ComicLogPanel : Behaviour
{
    /// <summary>The log window; the log is open while it is shown.</summary>
    public SceneObject? logPanel;

    public readonly List<(string Name, string Text, Color Color)> entries = [];

    public void AddLogText(string name, string text, Color color) => entries.Add((name, text, color));

    public bool IsLogging() => logPanel?.ActiveSelf == true;
}

/// <summary>The page-finished mark.</summary>
public sealed class ComicPromptPanel : Behaviour
{
    public SceneObject? mark;

    public bool IsShown { get; private set; }

    public void Show(bool show)
    {
        IsShown = show;
        mark?.SetActive(show);
    }
}

/// <summary>The two choice buttons; <see cref="selectID"/> is 0 until one is pressed.</summary>
public sealed class ComicSelectPanel : Behaviour
{
    public SceneObject? select1st;
    public SceneObject? select2nd;
    public Label? firstText;
    public Label? secondText;
    public int selectID;

    /// <summary>Shows the first button, and the second unless its text is blank.</summary>
    public void ShowSelectButtons(bool show, string first, string second)
    {
        if (firstText != null)
            firstText.Text = first;
        if (secondText != null)
            secondText.Text = second;
        select1st?.SetActive(show);
        select2nd?.SetActive(show && !string.IsNullOrWhiteSpace(second));
    }

    public void OnSelectButton(int number) => selectID = number;

    public void Clear() => ShowSelectButtons(false, "", "");
}

/// <summary>One loaded actor: its model, the names it shows and its placement factors.</summary>
public sealed class ComicUnit
{
    public SceneObject? unitObject;
    public string name = "";
    public string sign = "";

    /// <summary>x: the actor's scale factor; y: its vertical offset.</summary>
    public Vector2 offset = new(1, 0);

    /// <summary>The body animation on track 0 ("" when none).</summary>
    public string bodyAnimation = "";

    /// <summary>The emotion icon's animation on track 0 ("" when cleared).</summary>
    public string iconAnimation = "";

    public Transform? unitNode => unitObject?.Transform;

    /// <summary>The body's material colour.</summary>
    public Color color = Color.White;

    /// <summary>The emotion icon's material colour.</summary>
    public Color iconColor = Color.White;

    public void SetColors(Color c)
    {
        color = c;
        iconColor = c;
    }

    public void ResetName() => name = sign;
}
