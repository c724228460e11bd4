/*
 * Shows a card's flavour texts and characteristic as two switchable lists of cells, locked or open
 * by the card's limit break. DisplayUpdate reads the current card and record from
 * PictureDetails.This, empties each list with InitializeDescription, then adds its cells with
 * AddDescription. Initialize has to come first, because the cells' tags are made from what it
 * stores. Layout is only requested through flags, which each list's Update works off over the
 * following frames.
 */
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>The information page: the flavour texts, each opened by a limit break, and the card's characteristic.</summary>
public sealed class PictureDetailsInformation : Behaviour
{
    public const string TAG_FORMAT = "{0}{1}";

    public PictureDetailsInformationPage m_flavorPage = null!;
    public PictureDetailsInformationPage m_characteristicPage = null!;
    public Toggle? m_flavorToggle;
    public Toggle? m_characteristicToggle;

    public void Initialize()
    {
        m_flavorPage.Initialize(CommonStrings.FLAVOR, true);
        m_characteristicPage.Initialize(CommonStrings.CHARACTERISTIC, false);
    }

    public void DisplayUpdate()
    {
        // With no card or no record this returns before anything is cleared, so the cells of the
        // last card stay.
        if (PictureDetails.This is not { UserPicture: { } card, Picture: { } record })
            return;
        m_flavorPage.InitializeDescription(card.potential_limitbreak);
        // The index is both the order and the limit break that opens the text: flavor_text1 opens
        // at 0 and flavor_text5 at 4. A card at 2 shows the first three and locks the last two. A
        // null text still gets a cell, with an empty description.
        string?[] flavors = [record.flavor_text1, record.flavor_text2, record.flavor_text3, record.flavor_text4, record.flavor_text5];
        for (int i = 0; i < flavors.Length; i++)
            m_flavorPage.AddDescription(i, flavors[i] ?? "");
        m_characteristicPage.InitializeDescription(card.potential_limitbreak);
        // Below the limit there are two cells, the plain text open from 0 and the max text; at the
        // limit only the max text is listed.
        if (!card.is_potential_limitbreak_limit)
            m_characteristicPage.AddDescription(0, record.picture_characteristic_text ?? "");
        m_characteristicPage.AddDescription(PictureDetails.POTENTIAL_LIMTBREAK_MAX, record.picture_characteristic_text_max ?? "");
        LayoutUpdate();
    }

    public void LayoutUpdate()
    {
        m_flavorPage.LayoutUpdate();
        m_characteristicPage.LayoutUpdate();
    }

    public void ShowPage(PictureDetailsArgs.InformationPage page)
    {
        bool flavor = page == PictureDetailsArgs.InformationPage.Flavor;
        m_flavorPage.Owner.SetActive(flavor);
        m_characteristicPage.Owner.SetActive(!flavor);
        Applet.Toggle.IsOn(m_flavorToggle, flavor);
        Applet.Toggle.IsOn(m_characteristicToggle, !flavor);
    }

    public void OnChangeFlavorPage() => ShowPage(PictureDetailsArgs.InformationPage.Flavor);

    public void OnChangeCharacteristicPage() => ShowPage(PictureDetailsArgs.InformationPage.Characteristic);
}

/// <summary>A vertical list of text cells, each opened at a limit break; the album's card details use it too.</summary>
public sealed class PictureDetailsInformationPage : Behaviour
{
    public RectTransform m_contents = null!;
    public PictureDetailsCell m_templateCell = null!;
    [NotCopied] public string m_tag = "";
    [NotCopied] public bool m_withTagNumber;
    [NotCopied] public List<PictureDetailsCell> m_cells = [];
    [NotCopied] public int m_nowPotentialLimitbreak;
    [NotCopied] public bool m_doUpdate = true;
    [NotCopied] public bool m_doContentUpdate = true;

    public IReadOnlyList<PictureDetailsCell> Cells => m_cells;

    public void Initialize(string tag, bool withTagNumber)
    {
        m_tag = tag;
        m_withTagNumber = withTagNumber;
        m_doUpdate = m_doContentUpdate = true;
    }

    /// <summary>Drops every cell but the template, which hides until it is used again.</summary>
    public void InitializeDescription(int nowPotentialLimitbreak)
    {
        // Walks a snapshot, since destroying children while enumerating the live collection could
        // upset the loop.
        foreach (var child in m_contents.Owner.Children.ToArray())
        {
            if (child != m_templateCell.Owner)
                SceneObject.Destroy(child);
        }
        m_templateCell.Owner.SetActive(false);
        m_cells.Clear();
        m_nowPotentialLimitbreak = nowPotentialLimitbreak;
    }

    public void AddDescription(int openPotentialLimitbreak, string text)
    {
        string tag = m_withTagNumber
            ? string.Format(CultureInfo.InvariantCulture, PictureDetailsInformation.TAG_FORMAT, m_tag, openPotentialLimitbreak + 1)
            : m_tag;
        // The first cell is the template itself and later ones are clones of it. A clone starts
        // with the first cell's contents, so SetDescription must overwrite everything that differs
        // between cells.
        var cell = m_cells.Count == 0 ? m_templateCell : SceneObject.Instantiate(m_templateCell.Owner, m_contents.Owner).GetComponent<PictureDetailsCell>()!;
        cell.SetDescription(tag, text, openPotentialLimitbreak, m_nowPotentialLimitbreak);
        m_cells.Add(cell);
    }

    public void LayoutUpdate() => m_doUpdate = true;

    // Cells size themselves to their text one frame, the list stacks them the next.
    protected override void Update()
    {
        // Leaves both flags as they are, so a layout request made while the list is empty waits
        // for the first cell.
        if (m_cells.Count == 0)
            return;
        // This check stands before the cell pass, which raises m_doContentUpdate again. Swapped,
        // the list would be stacked in the same frame as its cells are measured.
        if (m_doContentUpdate)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(m_contents);
            m_doContentUpdate = false;
        }
        if (m_doUpdate)
        {
            foreach (var cell in m_cells)
            {
                if (cell.RectTransform is { } rt)
                    LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
            }
            m_doUpdate = false;
            m_doContentUpdate = true;
        }
    }
}

/// <summary>One text cell: its tag, its text when open, or the limit break that opens it.</summary>
public sealed class PictureDetailsCell : Behaviour
{
    public Label m_tagText = null!;
    public SceneObject m_activeGO = null!;
    public SceneObject m_lockGO = null!;
    public Label m_descriptionText = null!;
    public UnitRare m_rare = null!;
    public Label m_unlockText = null!;

    public bool IsOpen => m_activeGO.ActiveSelf;

    public void SetDescription(string tag, string text, int openPotentialLimitbreak, int nowPotentialLimitbreak)
    {
        m_tagText.Text = tag;
        m_descriptionText.Text = text;
        m_rare.SetRare(openPotentialLimitbreak);
        m_unlockText.Text = string.Format(CultureInfo.InvariantCulture, CommonStrings.PICTURE_POTENTIAL_LIMITBREAK_TEXT_FORMAT, openPotentialLimitbreak);
        // Reaching the number is enough: with 2 now, a cell needing 2 is open and one needing 3 is
        // locked.
        bool open = nowPotentialLimitbreak >= openPotentialLimitbreak;
        m_activeGO.SetActive(open);
        m_lockGO.SetActive(!open);
        Owner.SetActive(true);
    }
}
