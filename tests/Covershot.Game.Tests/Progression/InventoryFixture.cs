/*
 * Builds the scene that the inventory tests act on and offers them shortcuts for reading and
 * driving it. The constructor stores the starting preferences, creates the objects, wires them
 * into an InventoryManager and a GameManager, adds the root objects to the active scene and runs
 * one frame. Tests then change preferences through the host, call Win to run the game-over
 * routine, or call the inventory directly, and read results with Stored, StoredInt, WeaponParts,
 * Framed and Icon. These helpers find objects by child index, so they depend on the order in which
 * the constructor creates them.
 */
using Covershot.Engine.Objects;
using Covershot.Engine.Pictures;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Progression;

namespace Covershot.Game.Tests.Progression;

/// <summary>A game scene with a controller of one level and an inventory of <c>weapons</c> weapons and <c>bullets</c>
/// bullet types: both screens, the win screen's bar, both announcing panels and the interface camera, as the scenes
/// lay them out (weapon w's model under showcase child w, of two parts in their own materials; bullet button k with its
/// frame and the icon two levels below it; a preview per bullet type).</summary>
public sealed class InventoryFixture
{
    /// <summary>
    /// Both materials are static and so shared by all fixtures; a tint written into one of them
    /// would carry over into other tests.
    /// </summary>
    public static readonly Material Metal = new(new Color(0.2f, 0.2f, 0.25f));
    public static readonly Material Wood = new(new Color(0.5f, 0.3f, 0.1f));

    /// <summary>
    /// The step is the percentage one win adds to the weapon bar. The host stays with the caller,
    /// who disposes it.
    /// </summary>
    public InventoryFixture(GameTestHost game, int weapons = 5, int bullets = 6, int step = 20)
    {
        Game = game;
        var prefs = game.Runtime.Prefs;
        // Written before the managers join the scene. Item 0 of each kind starts out owned; the
        // others have no stored state, which the inventory treats as locked.
        prefs.SetInt("FirstTime", 1);
        prefs.SetString("Weapon0", "Unlocked");
        prefs.SetString("Bullet0", "Unlocked");
        var scene = game.Runtime.Scenes.ActiveScene;

        var level = new GameObject("Level1");
        level.SetActive(false);
        var canvas = new GameObject("Canvas");
        // Panels start switched off unless asked otherwise, so a panel found active in a test was
        // opened by the code under test.
        GameObject Panel(string name, bool active = false)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(canvas.Transform);
            go.SetActive(active);
            return go;
        }
        GameObject ButtonWithLabel(string name, GameObject parent)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent.Transform);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            var label = new GameObject("Label");
            label.Transform.SetParent(go.Transform);
            label.AddComponent<Text>();
            return go;
        }

        Inventory = new GameObject("Inventory").AddComponent<InventoryManager>();
        Inventory.upgradeWeaponPercentage = step;
        // Must equal the spacing of the showcase slots below, 2 units each: showing weapon w means
        // moving the showcase to x = -2w.
        Inventory.offsetValue = 2;
        // Each entry is a separate picture object, so tests can tell by reference which item's
        // picture is on display.
        Inventory.WeaponSprites = [.. Enumerable.Range(0, weapons).Select(_ => (Picture?)new IconPicture(IconKind.Rifle))];
        Inventory.weaponBGSprites = [.. Enumerable.Range(0, weapons).Select(_ => (Picture?)new IconPicture(IconKind.Disc))];
        Inventory.BulletSprites = [.. Enumerable.Range(0, bullets).Select(_ => (Picture?)new IconPicture(IconKind.BulletRifle))];
        Inventory.lockedWeaponMaterial = new Material(Color.Black);
        Inventory.lockedBulletMaterial = new Material(Color.Black);

        GameObject complete = Panel("CompletePanel");
        GameObject bar = Panel("WeaponBar", active: true);
        // Moves the bar from the canvas to the win screen. It is active itself but stays out of
        // sight until that screen opens.
        bar.Transform.SetParent(complete.Transform);
        Inventory.newWeaponBG = bar.AddComponent<Image>();
        var fill = new GameObject("Fill");
        fill.Transform.SetParent(bar.Transform);
        Inventory.newWeaponFB = fill.AddComponent<Image>();
        var percent = new GameObject("Percentage");
        percent.Transform.SetParent(bar.Transform);
        // Starts hidden, because the inventory reveals the label once the bar has filled.
        percent.SetActive(false);
        Inventory.weaponUpgradePercentage = percent.AddComponent<Text>();

        Inventory.weaponUnlockedPanel = Panel("WeaponUnlock");
        Inventory.weaponsToBeUnlocked = Children(Inventory.weaponUnlockedPanel, "Weapons", weapons);
        Inventory.BulletUnlockedPanel = Panel("BulletUnlock");
        Inventory.bulletsToBeUnlocked = Children(Inventory.BulletUnlockedPanel, "Bullets", bullets);

        Inventory.weaponSelectionPanel = Panel("WeaponSelection");
        Inventory.SelectedWeaponButton = ButtonWithLabel("Select", Inventory.weaponSelectionPanel);
        Inventory.UnlockWeaponButton = ButtonWithLabel("Unlock", Inventory.weaponSelectionPanel);
        var showcase = new GameObject("Showcase");
        showcase.SetActive(false);
        for (int w = 0; w < weapons; w++)
        {
            var slot = new GameObject("Weapon" + w);
            slot.Transform.SetParent(showcase.Transform);
            // Weapon w stands at x = 2w, in step with offsetValue.
            slot.Transform.LocalPosition = new System.Numerics.Vector3(w * 2, 0, 0);
            var model = new GameObject("Model");
            model.Transform.SetParent(slot.Transform);
            foreach ((string part, Material material) in new[] { ("Body", Metal), ("Grip", Wood) })
            {
                var go = new GameObject(part);
                go.Transform.SetParent(model.Transform);
                // Two different materials per model, so a test notices if the parts are given back
                // the same one or in the wrong order.
                go.AddComponent<MeshRenderer>().Material = material;
            }
        }
        Inventory.weaponContainer = showcase;

        Inventory.BulletSelectionPanel = Panel("BulletSelection");
        Inventory.UnlockBulletButton = ButtonWithLabel("UnlockBullet", Inventory.BulletSelectionPanel);
        var grid = new GameObject("Grid");
        grid.Transform.SetParent(Inventory.BulletSelectionPanel.Transform);
        var previews = new GameObject("Previews");
        previews.SetActive(false);
        for (int k = 0; k < bullets; k++)
        {
            var button = new GameObject("Bullet" + k);
            button.Transform.SetParent(grid.Transform);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            var frame = new GameObject("Frame");
            frame.Transform.SetParent(button.Transform);
            // The component is disabled and not the object: the icon hangs below the frame, and
            // switching the object off would hide it as well.
            frame.AddComponent<Image>().enabled = false;
            var holder = new GameObject("Holder");
            holder.Transform.SetParent(frame.Transform);
            var icon = new GameObject("Icon");
            icon.Transform.SetParent(holder.Transform);
            // A colour other than white lets a test tell multiplying by a tint from replacing the
            // colour.
            icon.AddComponent<Image>().color = new Color(1f, 0.8f, 0.2f);
            var preview = new GameObject("Preview" + k);
            preview.Transform.SetParent(previews.Transform);
            preview.AddComponent<MeshRenderer>().Material = Metal;
        }
        Inventory.BulletSelectionButtons = grid;
        Inventory.BulletsContainer = previews;

        // The camera is assigned to no field here; its tag is what marks it as the interface
        // camera.
        var uiCamera = new GameObject("UI Camera") { Tag = Tags.UiCam };
        uiCamera.AddComponent<Camera>().enabled = false;

        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Manager.Levels = [new LevelDescription { level = level }];
        Manager.InventoryHandler = Inventory;
        Manager.CompletePanel = complete;
        Manager.MainMenuPanel = Panel("MainMenu", active: true);
        // Children come along with their roots, so panels, slots and buttons are not listed. This
        // happens after the wiring, and the frame that follows runs with all references set.
        foreach (GameObject root in new[] { level, canvas, showcase, previews, uiCamera, Inventory.GameObject, Manager.GameObject }) scene.Add(root);
        game.Host.Advance();
    }

    public GameTestHost Game { get; }

    public GameManager Manager { get; }

    public InventoryManager Inventory { get; }

    public string Stored(string key) => Game.Runtime.Prefs.GetString(key);

    /// <summary>
    /// A key that was never stored reads as 0, so an untouched WeaponIndex means weapon 0.
    /// </summary>
    public int StoredInt(string key) => Game.Runtime.Prefs.GetInt(key);

    /// <summary>What the game-over routine does after the won level numbered <paramref name="gameLevel"/> in all (the
    /// win has counted it already), as on a freshly loaded scene; then the bar's tween has ended.</summary>
    public void Win(int gameLevel)
    {
        // No level is played; the number alone decides whether this is a fourth or fifth win, so a
        // test may jump straight to win 20.
        Game.Runtime.Prefs.SetInt("GameLevel", gameLevel);
        Manager.completeDelayed = false;
        // Clears what an earlier win left open, so the panels seen afterwards come from this win.
        foreach (GameObject? panel in new[] { Manager.CompletePanel, Inventory.weaponUnlockedPanel, Inventory.BulletUnlockedPanel }) panel?.SetActive(false);
        Inventory.weaponUpgradePercentage!.GameObject.SetActive(false);
        Manager.StartRoutine(Manager.GameOver(0.5f, complete: true));
        // Waits out the routine's own half second, the bar's delay and its filling, plus a tenth
        // of a second of margin.
        Game.Host.AdvanceSeconds(0.5 + InventoryManager.BarDelaySeconds + InventoryManager.BarFillSeconds + 0.1);
    }

    /// <summary>
    /// Inactive objects are included because the showcase stays switched off until the selection
    /// screen opens. The parts come in creation order, Body before Grip.
    /// </summary>
    public IEnumerable<MeshRenderer> WeaponParts(int weapon) =>
        Inventory.weaponContainer!.Transform.GetChild(weapon).GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    /// <summary>Whether bullet button k's selection frame is switched on.</summary>
    public bool Framed(int bullet) => Inventory.BulletSelectionButtons!.Transform.GetChild(bullet).GetChild(0).GetComponent<Image>()!.enabled;

    /// <summary>
    /// Walks from the button through Frame and Holder to Icon; a different nesting in the
    /// constructor would break this path.
    /// </summary>
    public Image Icon(int bullet) => Inventory.BulletSelectionButtons!.Transform.GetChild(bullet).GetChild(0).GetChild(0).GetChild(0).GetComponent<Image>()!;

    /// <summary>
    /// Child i stands for item i and starts hidden, so an announcing panel can switch on just the
    /// one that was reached.
    /// </summary>
    private static GameObject Children(GameObject panel, string name, int count)
    {
        var parent = new GameObject(name);
        parent.Transform.SetParent(panel.Transform);
        for (int i = 0; i < count; i++)
        {
            var child = new GameObject(name + i);
            child.Transform.SetParent(parent.Transform);
            child.SetActive(false);
        }
        return parent;
    }
}
