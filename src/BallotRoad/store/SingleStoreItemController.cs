using Platform;

namespace BallotRoad.Store;

/// <summary>One character tile of a store page: its picture, lock overlay, selection frame and price tag.</summary>
public sealed class SingleStoreItemController : Behaviour
{
    public Image? itemImage;
    public SceneObject? itemLockedObject;
    public SceneObject? itemSelectedObject;
    public SceneObject? itemCoinUIObject;
    public Label? itemCoinText;
    public MetaSingleStorePageController? myController;
    public int myIndex;
    /// <summary>The character's name under the tile.</summary>
    public Label? itemNameText;

    /// <summary>Bound to the tile's button.</summary>
    public void OnClickItem() => myController?.ItemPressed(myIndex);
}
