/// <summary>What a row of the picture list stands for.</summary>
public enum PictureListItemType { Remove = 0, Picture = 1 }

/// <summary>
/// One row of the picture list, read by the callers' judges and callbacks. A new row is a Remove row until
/// its type is set.
/// </summary>
public class PictureListItem : ChoiceListItem<PictureListItemType>
{
    /// <summary>The card of the user model; null for the Remove row.</summary>
    public UserData.UserPicture? user_picture;
    /// <summary>The card's master row; null for the Remove row (and for a card the master does not know).</summary>
    public PictureRecord? picture;
    public long user_picture_id;
    public int picture_id;
    /// <summary>The unit that wears the card, or null.</summary>
    public UserData.UserUnit? equip_user_unit;
}
