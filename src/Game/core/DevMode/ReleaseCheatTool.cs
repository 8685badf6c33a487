using Dockside;
using Dockside.Engine;
using Vell.Utils;

namespace Vell.UnitTest;

/// <summary>
/// The hidden unlock panel, and the start-up decision on the log. At wake-up the log is switched
/// off, unless the developer flag was stored in the previous run: then the flag is cleared and
/// the log is on for this run. The panel's two hidden buttons take a fixed sequence of nine taps;
/// once it is complete the code field shows, and typing the access code into it stores the flag
/// for the next run. The sequence and the code are values of the build
/// (<see cref="DevModeBuildValues"/>) and never appear in the log.
/// </summary>
/// <remarks>
/// Its own wake-up replaces the manager base's, so the tool never registers as an instance. It
/// must wake before anything else of the game logs, and before the developer buttons' first
/// frames, which read the log switch: the Loading scene puts it first.
/// </remarks>
public class ReleaseCheatTool : Singleton<ReleaseCheatTool>
{
    /// <summary>The access-code field; hidden until the tap sequence is complete.</summary>
    public InputField inputCode = null!;

    /// <summary>The expected button indices (0 or 1), in order: a value of the build.</summary>
    internal List<int> unlockSequence = DevModeBuildValues.UnlockSequence();

    /// <summary>How many steps of the sequence have been matched in a row.</summary>
    internal int unlockProgress;

    /// <summary>The whole sequence has been matched; later taps are ignored.</summary>
    internal bool unlockDone;

    /// <summary>The access code: a value of the build (21 letters and digits).</summary>
    internal string accessCode = DevModeBuildValues.AccessCode();

    internal DevModeFlagStore cheatFlagStore = null!;

    protected override void Awake()
    {
        var engine = RequireEngine;
        engine.Prefs ??= new PlayerPrefs();
        cheatFlagStore = new DevModeFlagStore(engine.Prefs);
        if (cheatFlagStore.IsEnabled)
        {
            // One developer run per accepted code: this run consumes the flag.
            cheatFlagStore.IsEnabled = false;
            Debug.logEnabled = true;
        }
        else
        {
            Debug.logEnabled = false;
        }
        inputCode.gameObject.SetActive(false);
    }

    /// <summary>One tap on a hidden button (its index is bound in the scene).</summary>
    public void OnEnabledCheatClick(int index)
    {
        if (unlockDone) return;
        // A build without a sequence cannot be unlocked.
        if (unlockSequence.Count == 0) return;
        // A wrong tap starts the count again from nothing, even when it matches the first step.
        unlockProgress = index == unlockSequence[unlockProgress] ? unlockProgress + 1 : 0;
        if (unlockProgress >= unlockSequence.Count)
        {
            unlockDone = true;
            ShowCodeInput();
        }
    }

    /// <summary>Every edit of the code field: the whole text must be the access code, exactly.</summary>
    public void OnInputCodeChangedValue(string text)
    {
        // A build without a code cannot be unlocked (an empty field never matches).
        if (accessCode.Length == 0 || !string.Equals(text, accessCode, StringComparison.Ordinal)) return;
        inputCode.gameObject.SetActive(false);
        cheatFlagStore.IsEnabled = true;
    }

    private void ShowCodeInput() => inputCode.gameObject.SetActive(true);
}
