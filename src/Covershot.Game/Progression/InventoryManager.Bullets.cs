using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Shared;

namespace Covershot.Game.Progression;

// The bullet screen: a grid of buttons (the image on child 0 of button k is its selection frame, switched on and off,
// and the image two levels below the frame its icon, which shows the type's picture once it is reached) and a 3D
// preview per bullet type under the container.
public sealed partial class InventoryManager
{
    /// <summary>The main menu's BULLETS button: the grid with the stored choice framed and previewed.</summary>
    public void OpenBulletSelection()
    {
        Game?.MainMenuPanel?.SetActive(false);
        ShowOverScene(true);
        int buttons = BulletButtonCount;
        HideFramesAndPreviews();
        int current = SavedKeys.CurrentBullet.Read(Runtime, items: new SavedItems(buttons, "bullet buttons of InventoryManager.BulletSelectionButtons"));
        for (int k = 0; k < buttons; k++)
        {
            string state = BulletState(k);
            Log.Info(state);
            bool chosen = k == current;
            Preview(k)?.SetActive(chosen);
            SwitchFrame(k, chosen);
            switch (state)
            {
                case SavedKeys.Unlocked:
                    UnlockBulletButton?.SetActive(false);
                    ShowIcon(k, grey: false);
                    break;
                case SavedKeys.AdLocked:
                    ShowIcon(k, grey: true);
                    UnlockBulletButton?.SetActive(true);
                    break;
                default:
                    UnlockBulletButton?.SetActive(false);
                    break;
            }
        }
        ShowBulletName(current);
        BulletSelectionPanel?.SetActive(true);
        BulletsContainer?.SetActive(true);
    }

    /// <summary>A bullet button: shows bullet <paramref name="Bullet"/>; an unlocked one becomes the choice at once.</summary>
    public void CheckBulletStatus(int Bullet)
    {
        tempBullet = Bullet;
        HideFramesAndPreviews();
        ShowBulletName(Bullet);
        Material? own = Bullet >= 0 && Bullet < BulletMaterials.Length ? BulletMaterials[Bullet] : null;
        List<Renderer> renderers = PreviewRenderers(Bullet);
        switch (BulletState(tempBullet))
        {
            case SavedKeys.Unlocked:
                Paint(renderers, own, grey: false);
                UnlockBulletButton?.SetActive(false);
                SetBullet(tempBullet);
                break;
            case SavedKeys.AdLocked:
                Paint(renderers, own, grey: true);
                UnlockBulletButton?.SetActive(true);
                break;
            default:
                PaintLocked(renderers, lockedBulletMaterial);
                UnlockBulletButton?.SetActive(false);
                break;
        }
        SwitchFrame(tempBullet, true);
        Preview(tempBullet)?.SetActive(true);
        BulletsContainer?.SetActive(true);
    }

    /// <summary>Stores bullet type <paramref name="BulletNumber"/> as the choice; the pool takes it at the next run.</summary>
    public void SetBullet(int BulletNumber) => Prefs.SetInt(SavedKeys.CurrentBullet.Name, BulletNumber);

    /// <summary>The bullet screen's unlock button: an advertisement for the bullet type on show, unless it is usable already.</summary>
    public void UnlockAdBullet()
    {
        if (BulletState(tempBullet) == SavedKeys.Unlocked) return;
        if (Game is { } game) game.bulletToUnlock = tempBullet;
        AskReward(RewardsType.SelectiveBullet);
        Analytics.LogDesignEvent("Bullets:AdClicked:Bullet" + (SavedKeys.BulletIndex.Read(Runtime) + 1));
    }

    /// <summary>Bullet type 0 is usable from the first launch.</summary>
    public void InitializeBaseBullet() => Prefs.SetString(SavedKeys.Bullet.Key(0), SavedKeys.Unlocked);

    private void ShowBulletName(int bullet)
    {
        if (bulletNameLabel is not null) bulletNameLabel.text = bullet >= 0 && bullet < bulletNames.Length ? bulletNames[bullet] : "";
    }

    private int BulletButtonCount => BulletSelectionButtons?.Transform.ChildCount ?? 0;

    private void HideFramesAndPreviews()
    {
        for (int k = 0; k < BulletButtonCount; k++) SwitchFrame(k, false);
        if (BulletsContainer is null) return;
        Transform previews = BulletsContainer.Transform;
        for (int k = 0; k < previews.ChildCount; k++) previews.GetChild(k).GameObject.SetActive(false);
        BulletsContainer.SetActive(false);
    }

    private GameObject? Frame(int bullet)
    {
        if (BulletSelectionButtons is null || bullet < 0 || bullet >= BulletButtonCount) return null;
        Transform button = BulletSelectionButtons.Transform.GetChild(bullet);
        return button.ChildCount > 0 ? button.GetChild(0).GameObject : null;
    }

    private void SwitchFrame(int bullet, bool on)
    {
        if (Frame(bullet)?.GetComponent<Image>() is { } frame) frame.enabled = on;
    }

    private Image? Icon(int bullet)
    {
        if (Frame(bullet) is not { } frame || frame.Transform.ChildCount == 0) return null;
        Transform below = frame.Transform.GetChild(0);
        return below.ChildCount > 0 ? below.GetChild(0).GetComponent<Image>() : null;
    }

    // The icon of an ad-locked type is dimmed; the frame's ancestors stay as they are.
    private void ShowIcon(int bullet, bool grey)
    {
        if (Icon(bullet) is not { } icon) return;
        if (bullet < BulletSprites.Length && BulletSprites[bullet] is { } picture) icon.picture = picture;
        icon.GameObject.SetActive(true);
        icon.enabled = true;
        if (!iconColors.TryGetValue(icon, out Color own))
        {
            own = icon.color;
            iconColors[icon] = own;
        }
        icon.color = grey ? own * AdLockedTint : own;
    }

    private GameObject? Preview(int bullet)
    {
        if (BulletsContainer is null || bullet < 0 || bullet >= BulletsContainer.Transform.ChildCount) return null;
        return BulletsContainer.Transform.GetChild(bullet).GameObject;
    }

    private List<Renderer> PreviewRenderers(int bullet)
    {
        rendererQuery.Clear();
        Preview(bullet)?.GetComponentsInChildren(rendererQuery, includeInactive: true);
        return rendererQuery;
    }
}
