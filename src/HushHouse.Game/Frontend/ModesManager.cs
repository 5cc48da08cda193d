/*
 * Passes the number a mode control gives to onClickMode straight into the ModesNo preference; the
 * static instance is set in Start, so it is null before then, and OnDestroy clears it only for its
 * current holder.
 */
using HushHouse.Engine.Objects;
using HushHouse.Game.Core;

namespace HushHouse.Game.Frontend;

#pragma warning disable CA2211 // reached statically by the mode controls

/// <summary>Remembers the mode chosen last ("ModesNo": 1 is the stealth mode).</summary>
public sealed class ModesManager : Component
{
    public const int StealthMode = 1;
    public const int ChaseMode = 2;

    public static ModesManager? instance;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void onClickMode(int index) => PrefKeys.ModesNo.Write(Engine.Prefs, index);
}
