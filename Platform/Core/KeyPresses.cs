using System.Runtime.CompilerServices;

namespace Kiv.Platform;

/// <summary>
/// The keys that went down in one frame, in the order they went down, each once. A fixed buffer, so a
/// frame's sample costs no allocation; presses beyond its capacity in one frame are dropped.
/// </summary>
public struct KeyPresses
{
    public const int Capacity = 16;

    [InlineArray(Capacity)]
    struct Buffer { Key m_element; }

    Buffer m_keys;
    int m_count;

    public readonly int Count => m_count;
    public readonly Key this[int index] => index >= 0 && index < m_count ? m_keys[index] : Key.None;

    public void Add(Key key)
    {
        if (key == Key.None || m_count >= Capacity || Contains(key)) return;
        m_keys[m_count++] = key;
    }

    public void Remove(Key key)
    {
        for (int i = 0; i < m_count; i++)
        {
            if (m_keys[i] != key) continue;
            for (int j = i + 1; j < m_count; j++) m_keys[j - 1] = m_keys[j];
            m_count--;
            return;
        }
    }

    public readonly bool Contains(Key key)
    {
        for (int i = 0; i < m_count; i++)
            if (m_keys[i] == key) return true;
        return false;
    }

    public void Clear() => m_count = 0;
}
