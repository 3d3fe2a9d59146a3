/*
 * Applies whatever look its caller asks for and stores no locked or selected flag, so a caller
 * that locks or unlocks a slot must also set the matching background.
 */
using Sappers.Engine;

namespace OrvoSystems;

/// <summary>One item slot of the shop: its background, the item's picture (hidden while locked) and its selection outline.</summary>
public sealed class ShopButton : Component
{
    static readonly Color Selected = new(1, 1, 1, 1f);
    /// <summary>
    /// At 15% opacity an unselected outline stays faintly visible.
    /// </summary>
    static readonly Color NotSelected = new(1, 1, 1, 0.15f);

    [Configured] public UiImage containerImage = null!;
    [Configured] public UiImage itemImage = null!;
    [Configured] public UiImage contour = null!;
    Button? thisButton;

    protected override void OnCreated() => thisButton = GetComponent<Button>();

    /// <summary>
    /// Searches again only if creation found no button; Lock and Unlock use it without a null
    /// check.
    /// </summary>
    protected override void OnStart() => thisButton ??= GetComponent<Button>();

    public void Lock()
    {
        // Only the picture's object is switched off, so its sprite stays set for Unlock to show.
        itemImage.SceneObject.SetActive(false);
        thisButton!.interactable = false;
    }

    public void Unlock()
    {
        itemImage.SceneObject.SetActive(true);
        thisButton!.interactable = true;
    }

    public void Configure(Sprite sprite) => itemImage.sprite = sprite;

    public void SetSelected(bool state) => contour.color = state ? Selected : NotSelected;

    public void SetContainerSprite(Sprite containerSprite) => containerImage.sprite = containerSprite;
}
