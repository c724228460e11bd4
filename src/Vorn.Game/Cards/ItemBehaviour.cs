using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The item scene's controller: the general-purpose background, the item list in its scene mode between the title
/// and currency headers, and back home. It sends nothing.
/// </summary>
public sealed class ItemBehaviour : ScreenBehaviour
{
    public const string SCENE_PATH = HomeRoutes.ITEM;
    public const string TITLE_KEY = "ITEM_TITLE";

    public static ItemBehaviour? This => Current<ItemBehaviour>();

    public Transform m_bgTR = null!;
    public RectTransform m_uiPanelRT = null!;

    protected override ScreenHeaders Headers => ScreenHeaders.Both;

    protected override string TitleKey => TITLE_KEY;

    protected override Action Back => OnBackClick;

    protected override IEnumerator Load()
    {
        yield return GeneralPurposeBG.Load(m_bgTR, null);
        yield return ItemList.Load(m_uiPanelRT);
        yield return LoadHeaders(m_uiPanelRT);
        ShowList();
    }

    protected override IEnumerator Open()
    {
        HeadersIn();
        yield break;
    }

    public void ShowList() => ItemList.This?.Show(ItemList.ShowMode.ItemScene, null, static _ => { });

    public void OnBackClick()
    {
        ItemList.This?.SceneClose();
        HeadersOut();
        SceneSystem.This().LoadScene(AppLogin.HOME_SCENE, null);
    }
}
