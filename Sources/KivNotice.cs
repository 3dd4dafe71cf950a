using Kiv.Platform;

namespace Kiv;

/// <summary>
/// What the player must hear once, at start-up, about his saved progress: that it could not be read,
/// came from another version, or will not be saved this time. Shown one message at a time on the map.
/// </summary>
public class KivNotice
{
    // Three short lines fit the message panel at every window size.
    public static readonly string[] ALL = KivText.List("notice.unreadable", "notice.older", "notice.newer", "notice.in_use", "notice.not_saving");

    public static string UNREADABLE => ALL[0];
    public static string OLDER => ALL[1];
    public static string NEWER => ALL[2];
    public static string IN_USE => ALL[3];
    public static string NOT_SAVING => ALL[4];

    readonly Queue<string> m_pending = new();

    public void Add(string text)
    {
        if (!m_pending.Contains(text)) m_pending.Enqueue(text);
    }

    /// <summary>The message for how the store was opened, or null when there is nothing to say.</summary>
    public static string ForStore(PrefsNews news) => news switch
    {
        PrefsNews.StartedAfresh => UNREADABLE,
        PrefsNews.InUse => IN_USE,
        PrefsNews.NotSaving => NOT_SAVING,
        _ => null,
    };

    public bool HasPending => m_pending.Count > 0;

    /// <summary>Opens the next message once the map stands alone on screen.</summary>
    public void OnUpdate(KivGame game)
    {
        if (m_pending.Count == 0 || game.m_state != G.STATE_APP_MAP || game.HasPopup()) return;
        game.ShowMessage(m_pending.Dequeue());
    }
}
