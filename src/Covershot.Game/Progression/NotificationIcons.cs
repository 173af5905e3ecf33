using Covershot.Engine.Content;
using Covershot.Engine.Pictures;
using Covershot.Engine.Rendering;
using Covershot.Platform.Notifications;

namespace Covershot.Game.Progression;

/// <summary>The pictures of the reminders, drawn from the content's named pictures like every other icon.</summary>
public static class NotificationIcons
{
    public const int Size = 128;

    /// <summary>The picture <paramref name="name"/> of <paramref name="content"/> at <see cref="Size"/> pixels square; a
    /// gift when the content has none of that name.</summary>
    public static NotificationIcon Draw(ContentLibrary? content, string name)
    {
        Picture picture = content?.GetAsset<Picture>(name) ?? IconLibrary.Get(IconKind.Gift);
        var rgba = new byte[Size * Size * 4];
        picture.Rasterize(rgba, Size, Size);
        return new NotificationIcon(Size, Size, rgba);
    }
}
