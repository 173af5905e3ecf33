using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Shared;
using Covershot.Platform.Notifications;

namespace Covershot.Game.Progression;

/// <summary>The in-game toast: each reminder the notifications show while the game runs, its title and text on a small
/// card for a few seconds of real time, one after the other.</summary>
public sealed class NotificationToast : Behaviour
{
    public GameObject? panel;
    public Text? textTitle;
    public Text? textMessage;
    public float showSeconds = 4f;

    private float hideAt = float.NegativeInfinity;
    private bool showing;

    /// <summary>The reminder on the card now, or null.</summary>
    public Notification? Current { get; private set; }

    protected override void Awake()
    {
        this.WarnIfMissing(panel, nameof(panel), "no reminder is shown in the game");
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        if (showing && now < hideAt) return;
        if (NotificationsManager.instance is { } manager && manager.TryTakeToast(out Notification next))
        {
            Current = next;
            if (textTitle is not null) textTitle.text = next.Title;
            if (textMessage is not null) textMessage.text = next.Text;
            panel?.SetActive(true);
            hideAt = now + showSeconds;
            showing = true;
            return;
        }
        if (!showing) return;
        showing = false;
        Current = null;
        panel?.SetActive(false);
    }
}
