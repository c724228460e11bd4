using Vorn.Engine;

namespace Vorn;

/// <summary>The shared colours: the palette of the style file (<see cref="UiStyle"/>), by name.</summary>
public static partial class UIColor
{
    private static Color P(string name) => UiStyle.Current.Color(name);

    /// <summary>The grey that dims disabled buttons and toggles.</summary>
    public static readonly Color Disable = P("disable");

    /// <summary>The locked or disabled look of a colour: darkened by <see cref="Disable"/>, its opacity kept, so a
    /// dark panel stays dark under its (dimmed) light text.</summary>
    public static Color Dimmed(Color c) => new(c.R * Disable.R, c.G * Disable.G, c.B * Disable.B, c.A);

    /// <summary>The light ink of texts on the dark screens.</summary>
    public static readonly Color Ink = P("ink");

    /// <summary>Secondary texts: credits, locked captions, notes.</summary>
    public static readonly Color InkMuted = P("inkMuted");

    /// <summary>The dark ink of texts on buttons, light panels and in text boxes.</summary>
    public static readonly Color ButtonText = P("inkDark");

    /// <summary>The panels and dialog frames.</summary>
    public static readonly Color Panel = P("panel");

    /// <summary>A panel that stands out of the one it lies on (a secondary button, a raised row).</summary>
    public static readonly Color PanelRaised = P("panelRaised");

    /// <summary>Buttons and highlights.</summary>
    public static readonly Color Accent = P("accent");

    /// <summary>A figure that has just grown, a title that shines: a light gold.</summary>
    public static readonly Color Highlight = P("highlight");

    /// <summary>A star or a rarity earned.</summary>
    public static readonly Color Star = P("star");

    /// <summary>What is off or not reached (a star not earned, a switch that is off).</summary>
    public static readonly Color Off = P("off");

    /// <summary>The ground of a screen behind its panels.</summary>
    public static readonly Color Backdrop = P("backdrop");

    /// <summary>The ground of the screens of the quests, the formation and the units.</summary>
    public static readonly Color BackdropCool = P("backdropCool");

    /// <summary>A sunken area on a panel: a list's viewport, a row, a cell.</summary>
    public static readonly Color Well = P("well");

    /// <summary>A shade over what is locked or waits.</summary>
    public static readonly Color Shade = P("shade");

    /// <summary>The ground behind a dialog, over the screen it covers.</summary>
    public static readonly Color Scrim = P("scrim");

    /// <summary>A nearly opaque cover.</summary>
    public static readonly Color Veil = P("veil");

    /// <summary>A dark plate under texts over pictures (names, captions, story text).</summary>
    public static readonly Color Plate = P("plate");

    /// <summary>The ground of a text box.</summary>
    public static readonly Color Field = P("field");

    /// <summary>The light panels of cards and growth rows.</summary>
    public static readonly Color Paper = P("paper");

    public static readonly Color PaperDim = P("paperDim");

    /// <summary>A gauge's empty track and its fill.</summary>
    public static readonly Color Track = P("track");

    public static readonly Color Gauge = P("gauge");

    /// <summary>Badges that call for attention (new, a bonus, a count).</summary>
    public static readonly Color Alert = P("alert");

    /// <summary>A quiet badge (protected) and quiet figures.</summary>
    public static readonly Color Calm = P("calm");

    /// <summary>Kinds and levels told apart by colour: green, blue, red, purple (the extra stages), teal (markers).</summary>
    public static readonly Color Good = P("good");

    public static readonly Color Info = P("info");

    public static readonly Color Danger = P("danger");

    public static readonly Color Special = P("special");

    public static readonly Color Marker = P("marker");

    /// <summary>A tab that is not the current one.</summary>
    public static readonly Color Tab = P("tab");

    /// <summary>The player's side and the enemies' side of a battle.</summary>
    public static readonly Color Ally = P("ally");

    public static readonly Color Enemy = P("enemy");

    /// <summary>The formation's join button, a guest unit's plate and an empty slot.</summary>
    public static readonly Color Join = P("join");

    public static readonly Color Guest = P("guest");

    public static readonly Color SlotEmpty = P("slotEmpty");

    /// <summary>A figure at its end: a unit at the top of its experience curve.</summary>
    public static readonly Color Reached = P("reached");

    /// <summary>The boss wave's mark.</summary>
    public static readonly Color Boss = P("boss");

    /// <summary>Fully transparent: an area that takes touches and shows nothing.</summary>
    public static readonly Color Clear = P("clear");
}
