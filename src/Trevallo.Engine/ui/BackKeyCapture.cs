using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>
/// A modal surface over every screen (a kit's payment sheet) takes the back key for itself while it
/// is open; screens ask <see cref="Active"/> and leave the press alone. It stays active through the
/// frame in which the last owner let go, so the press that closed it closes nothing else.
/// </summary>
public static class BackKeyCapture
{
    private static readonly List<object> owners = [];
    private static int releasedFrame = -1;

    static BackKeyCapture() => StaticState.Register(() =>
    {
        owners.Clear();
        releasedFrame = -1;
    });

    public static bool Active => owners.Count > 0 || releasedFrame == Time.FrameCount;

    public static void Capture(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!owners.Contains(owner))
            owners.Add(owner);
    }

    public static void Release(object owner)
    {
        if (owners.Remove(owner))
            releasedFrame = Time.FrameCount;
    }
}
