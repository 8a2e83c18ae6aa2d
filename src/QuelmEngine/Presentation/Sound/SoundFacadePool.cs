/*
 * Lends out voices that are all created in the constructor and keep a fixed index from then on.
 * The free stack and the used list hold these indexes, and an index is in exactly one of them.
 * GetFreeElement moves one to the used list, and ReturnToPool, handed out as a delegate, moves it
 * back. In between, the facade runs one pass per frame and one per late frame, while the stop and
 * find methods walk the used list and compare group, tag, clip or transform. Nothing here locks,
 * so calls must not overlap on several threads.
 */
using System.Text;
using Platform;
using Platform.Audio;

namespace QuelmEngine;

/// <summary>
/// A fixed set of voices: a stack of free ones and a list of those in use, oldest first. When none is free, a request
/// may cut off the oldest voice of the lowest priority strictly below its own. Taking, returning and updating allocate
/// nothing. An update pass steps each voice that was in use when it began at most once, and none after it left, even
/// when completions return or take voices during the pass.
/// </summary>
public sealed class SoundFacadePool
{
    private readonly SoundFacadePooledElement[] _poolElements;
    /// <summary>
    /// A stack of free indexes: slots 0 to _unusedElementHead are valid, and a head of -1 means
    /// that no voice is free.
    /// </summary>
    private readonly int[] _unusedElements;
    private int _unusedElementHead;
    /// <summary>
    /// Indexes in use, oldest first; slots beyond _usedElementHead hold -1.
    /// </summary>
    private readonly int[] _usedElements;
    private int _usedElementHead;
    private readonly int _poolSize;
    private readonly StringBuilder _dummySB = new();

    // Bumped each time a voice is taken, so that a pass can tell a voice that left and came back from one that stayed.
    private readonly int[] _allocations;
    /// <summary>
    /// Snapshot buffers shared by the update and late passes, so one pass must end before another
    /// begins.
    /// </summary>
    private readonly int[] _passElements;
    private readonly int[] _passAllocations;
    /// <summary>
    /// Tells a pass whether a voice is still in use without a search of the list.
    /// </summary>
    private readonly bool[] _isUsed;
    private readonly Action<SoundFacadePooledElement> _returnToPool;

    public SoundFacadePool(int size, string nameIdentifier)
    {
        // A negative size becomes 0. Both heads then start at -1, and GetFreeElement returns null.
        size = Math.Max(0, size);
        _poolSize = size;
        _poolElements = new SoundFacadePooledElement[size];
        _unusedElements = new int[size];
        _usedElements = new int[size];
        _allocations = new int[size];
        _passElements = new int[size];
        _passAllocations = new int[size];
        _isUsed = new bool[size];
        Transform? parent = SoundFacade._pExists ? SoundFacade._pInstance!.Transform : null;
        for (int i = 0; i < size; i++)
        {
            // Gives names such as "OneShotSFXPool0", which ReportPools later prints.
            _dummySB.Clear().Append(nameIdentifier).Append("SFXPool").Append(i);
            var voiceObject = new SceneObject(World.Current, _dummySB.ToString(), parent);
            SoundFacadePooledElement element = voiceObject.Attach<SoundFacadePooledElement>();
            element._pAudioSource = voiceObject.Attach<SoundEmitter>();
            _poolElements[i] = element;
            // Index i goes into slot i, so the highest index is on top: a pool of 32 hands out
            // voice 31 first.
            _unusedElements[i] = i;
            _usedElements[i] = -1;
        }

        _unusedElementHead = size - 1;
        _usedElementHead = -1;
        _returnToPool = ReturnToPool;
    }

    /// <summary>The owner's completion hook: gives the voice back. Made once, so a play request without a callback allocates nothing.</summary>
    public Action<SoundFacadePooledElement> _pReturnToPool => _returnToPool;

    public int _pPoolSize => _poolSize;

    public int _pFreeCount => _unusedElementHead + 1;

    public int _pUsedCount => _usedElementHead + 1;

    /// <summary>The voice at a fixed index (its object is named after the index).</summary>
    public SoundFacadePooledElement ElementAt(int index) => _poolElements[index];

    /// <summary>The voices in use, oldest first.</summary>
    public SoundFacadePooledElement UsedAt(int order) => _poolElements[_usedElements[order]];

    public SoundFacadePooledElement? GetFreeElement(int priority)
    {
        if (_unusedElementHead >= 0)
        {
            int index = _unusedElements[_unusedElementHead--];
            _usedElements[++_usedElementHead] = index;
            // The count changes on taking and not on returning, which is why a pass must test
            // _isUsed as well.
            _allocations[index]++;
            _isUsed[index] = true;
            return _poolElements[index];
        }

        SoundFacadePooledElement? candidate = null;
        // Starting from the request's own priority with a strict comparison spares voices of equal
        // priority and keeps the oldest at the lowest one. With 5, 3, 2, 2 in use, oldest first, a
        // request of 5 picks the third voice, and a request of 2 gets null.
        int lowest = priority;
        for (int i = 0; i <= _usedElementHead; i++)
        {
            SoundFacadePooledElement element = _poolElements[_usedElements[i]];
            if (element._pPriority < lowest)
            {
                lowest = element._pPriority;
                candidate = element;
            }
        }

        // The old sound is told of the takeover before the voice is handed on for a new one.
        candidate?.OnHijack();
        return candidate;
    }

    public SoundFacadePooledElement? GetExistingElementByGroupName(string soundGroupName)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            SoundFacadePooledElement element = _poolElements[_usedElements[i]];
            if (InGroup(element, soundGroupName))
            {
                return element;
            }
        }

        return null;
    }

    /// <summary>
    /// A voice that is not in the used list is ignored, so returning it twice cannot put its index
    /// on the free stack twice.
    /// </summary>
    public void ReturnToPool(SoundFacadePooledElement elem)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            int index = _usedElements[i];
            if (!ReferenceEquals(_poolElements[index], elem))
            {
                continue;
            }

            // Closes the gap and keeps the order by age. With 7, 4, 9 in use, returning 4 copies
            // one entry to give 7, 9, 9, and clearing the last slot leaves 7, 9, -1. For the
            // newest voice the length is 0 and nothing is copied.
            Array.Copy(_usedElements, i + 1, _usedElements, i, _usedElementHead - i);
            _usedElements[_usedElementHead--] = -1;
            _unusedElements[++_unusedElementHead] = index;
            _isUsed[index] = false;
            return;
        }
    }

    public void UpdateUsedElements() => Pass(late: false);

    public void LateUpdateUsedElements() => Pass(late: true);

    public void StopAll()
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            _poolElements[_usedElements[i]].Stop();
        }
    }

    public void StopAllByGroupName(string groupName)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            SoundFacadePooledElement element = _poolElements[_usedElements[i]];
            if (InGroup(element, groupName))
            {
                element.Stop();
            }
        }
    }

    public void StopAllByClipName(string clipName)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            SoundFacadePooledElement element = _poolElements[_usedElements[i]];
            if (HasClip(element, clipName))
            {
                element.Stop();
            }
        }
    }

    public void StopAllByTag(string? tagName)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            SoundFacadePooledElement element = _poolElements[_usedElements[i]];
            if (HasTag(element, tagName))
            {
                element.Stop();
            }
        }
    }

    public void StopAllByTransform(Transform? trackedTransform)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            SoundFacadePooledElement element = _poolElements[_usedElements[i]];
            if (ReferenceEquals(element._pTrackableTransform, trackedTransform))
            {
                element.Stop();
            }
        }
    }

    public SoundEmitter? FindActiveAudioSourceByTag(string? tagName)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            SoundFacadePooledElement element = _poolElements[_usedElements[i]];
            if (HasTag(element, tagName))
            {
                return element._pAudioSource;
            }
        }

        return null;
    }

    public SoundEmitter? FindActiveAudioSource(string clipName)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            SoundFacadePooledElement element = _poolElements[_usedElements[i]];
            if (HasClip(element, clipName))
            {
                return element._pAudioSource;
            }
        }

        return null;
    }

    public void FindActiveAudioSourcesByTag(string? tagName, List<SoundEmitter> list, bool shouldFlush = true)
    {
        // With shouldFlush false the matches are added after the list's present content, so one
        // list can gather several pools.
        if (shouldFlush)
        {
            list.Clear();
        }

        for (int i = 0; i <= _usedElementHead; i++)
        {
            SoundFacadePooledElement element = _poolElements[_usedElements[i]];
            if (HasTag(element, tagName))
            {
                list.Add(element._pAudioSource!);
            }
        }
    }

    public void FindActiveAudioSources(string clipName, List<SoundEmitter> list, bool shouldFlush = true)
    {
        if (shouldFlush)
        {
            list.Clear();
        }

        for (int i = 0; i <= _usedElementHead; i++)
        {
            SoundFacadePooledElement element = _poolElements[_usedElements[i]];
            if (HasClip(element, clipName))
            {
                list.Add(element._pAudioSource!);
            }
        }
    }

    public SoundFacadePooledElement? FindActiveAudioElementByTransform(Transform? tf)
    {
        // Null finds nothing here, whereas StopAllByTransform takes null as a match for voices
        // that track no transform.
        if (tf is null)
        {
            return null;
        }

        for (int i = 0; i <= _usedElementHead; i++)
        {
            SoundFacadePooledElement element = _poolElements[_usedElements[i]];
            if (ReferenceEquals(element._pTrackableTransform, tf))
            {
                return element;
            }
        }

        return null;
    }

    /// <summary>The free voices from the bottom of the stack, then those in use from the oldest, by object name.</summary>
    public string ReportPools()
    {
        // Reuses the builder that named the voices, so its content must be cleared first. The last
        // name in the unused part is the voice that will be taken next.
        _dummySB.Clear().Append("Unused Elements\n");
        for (int i = 0; i <= _unusedElementHead; i++)
        {
            _dummySB.Append(_poolElements[_unusedElements[i]].Owner.Name).Append('\n');
        }

        _dummySB.Append("\n\nUsed Elements\n");
        for (int i = 0; i <= _usedElementHead; i++)
        {
            _dummySB.Append(_poolElements[_usedElements[i]].Owner.Name).Append('\n');
        }

        return _dummySB.ToString();
    }

    private void Pass(bool late)
    {
        // The used list is copied first because stepping a voice can run completions that shift
        // its entries or add new ones. Voices taken during the pass lie outside the copy and wait
        // for the next one.
        int count = _usedElementHead + 1;
        for (int i = 0; i < count; i++)
        {
            int index = _usedElements[i];
            _passElements[i] = index;
            _passAllocations[i] = _allocations[index];
        }

        for (int i = 0; i < count; i++)
        {
            int index = _passElements[i];
            // Suppose stepping voice 3 returns voice 5. Its _isUsed flag is then false and it is
            // skipped. If 5 is taken again at once, the flag is true but its count has moved on,
            // say from 8 to 9, so it is skipped too.
            if (_passAllocations[i] != _allocations[index] || !_isUsed[index])
            {
                continue;
            }

            if (late)
            {
                _poolElements[index].LateUpdateElement();
            }
            else
            {
                _poolElements[index].UpdateElement();
            }
        }
    }

    /// <summary>
    /// A voice with no effect loaded matches no group.
    /// </summary>
    private static bool InGroup(SoundFacadePooledElement element, string groupName) =>
        element._pSoundEffectInfo is { } info && string.Equals(info.soundGroupName, groupName, StringComparison.Ordinal);

    /// <summary>
    /// string.Equals accepts null on both sides, so a null tag matches untagged voices.
    /// </summary>
    private static bool HasTag(SoundFacadePooledElement element, string? tagName) =>
        string.Equals(element._pTag, tagName, StringComparison.Ordinal);

    /// <summary>
    /// Matches the name of the clip now on the emitter, not the group id; a voice without an
    /// emitter or a clip does not match.
    /// </summary>
    private static bool HasClip(SoundFacadePooledElement element, string clipName) =>
        element._pAudioSource?.Clip is { } clip && string.Equals(clip.Name, clipName, StringComparison.Ordinal);
}
