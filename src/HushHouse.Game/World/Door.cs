using HushHouse.Engine.Animation;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;

namespace HushHouse.Game.World;

/// <summary>
/// A door that swings open and shut through its clips, one pair per side it is used from. It may need a key
/// (<see cref="locked"/>) and may be held shut by fastenings (<see cref="locksCount"/>: padlocks, nailed planks);
/// then every try only rattles it. The player and the resident reach it through its <see cref="DoorSiders"/>.
/// </summary>
public sealed class Door : Component
{
    public ClipPlayer? animationDoor;
    public string openNameA = DoorClips.OpenA;
    public string openNameB = DoorClips.OpenB;
    public string closeNameA = DoorClips.CloseA;
    public string closeNameB = DoorClips.CloseB;
    public string tryOpenName = DoorClips.Rattle;
    public bool locked;
    public AudioClip? openSound;
    public AudioClip? closeSound;
    public AudioClip? tryOpenSound;
    public AudioClip? unlockSound;
    public int keyID;

    /// <summary>0 closed, 1 open (opened with clip A), 2 open (opened with clip B).</summary>
    public int state;

    /// <summary>Fastenings still holding the door shut; each opened <see cref="Lock"/> takes one off.</summary>
    public int locksCount;

    /// <summary>Whether one of the door's clips is playing now (presses are ignored meanwhile).</summary>
    public bool ClipPlaying => animationDoor is { IsDestroyed: false } clips && clips.IsPlaying();

    /// <summary>The clip playing now or played last.</summary>
    public string? CurrentClip => animationDoor?.CurrentClip;

    protected override void Awake()
    {
        animationDoor ??= GetComponent<ClipPlayer>();
        state = 0;
        if (animationDoor is null) Engine.Log.Warning($"Door '{Name}' has no clip player; it changes state without moving.");
    }

    /// <summary>Open, close or rattle, as used from side <paramref name="sideID"/> (0: clip A, any other: clip B).</summary>
    public void InteractDoor(int sideID)
    {
        if (ClipPlaying) return;
        if (locked || locksCount != 0)
        {
            PlaySound(tryOpenSound);
            PlayClip(tryOpenName);
            return;
        }
        if (state == 0)
        {
            PlaySound(openSound);
            if (sideID == 0)
            {
                PlayClip(openNameA);
                state = 1;
            }
            else
            {
                PlayClip(openNameB);
                state = 2;
            }
        }
        else
        {
            PlaySound(closeSound);
            PlayClip(state == 1 ? closeNameA : closeNameB);
            state = 0;
        }
    }

    /// <summary>Takes the key lock off; the door stays shut until it is used again.</summary>
    public void UnlockDoor()
    {
        PlaySound(unlockSound);
        locked = false;
    }

    /// <summary>
    /// Swings a closed door open as from side 0 whatever holds it, for a fastening that opens the door when it
    /// comes off. It goes through the door's state like any opening, so the door counts as open afterwards.
    /// </summary>
    public void OpenFromLock()
    {
        if (state != 0) return;
        PlaySound(openSound);
        PlayClip(openNameA);
        state = 1;
    }

    /// <summary>Once no fastening is left, a door with a rigid body of its own is handed to physics.</summary>
    public void UpdateState()
    {
        if (locksCount > 0) return;
        if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
    }

    /// <summary>Shows a restored door the way it was left (no sound), then frees it if no fastening is left.</summary>
    public void LoadState()
    {
        if (animationDoor is not null)
        {
            if (state == 1) animationDoor.Play(openNameA);
            else if (state == 2) animationDoor.Play(openNameB);
        }
        UpdateState();
    }

    private void PlayClip(string clip) => animationDoor?.Play(clip);

    private void PlaySound(AudioClip? clip)
    {
        if (clip is not null) Engine.Audio.PlayClipAtPoint(clip, Transform.Position);
    }
}
