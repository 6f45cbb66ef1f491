using System.Globalization;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The game service. On the desktop it is a local one: signing in needs no account, and
/// unlocks, step progress and scores are kept for the run and logged, so the achievement
/// checks can be followed while its screens are still to come.
/// </summary>
public sealed class GPGSManager : Component
{
    public const string ObjectName = "GPGSManager";

    public enum SignInState { SignedOut, SigningIn, SignedIn }

    private static GPGSManager? _instance;

    /// <summary>What follows a successful interactive sign-in: 0 nothing, 1 achievements, 2 leaderboards.</summary>
    public int _signInWith;

    /// <summary>Whether the local service lets the player in; a test turns it off to see a refusal.</summary>
    public bool accountAvailable = true;

    private readonly HashSet<string> _unlocked = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _steps = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _scores = new(StringComparer.Ordinal);

    public static GPGSManager Instance => Singleton.Resolve(ref _instance, ObjectName);

    public SignInState State { get; private set; } = SignInState.SignedOut;

    public IReadOnlyCollection<string> Unlocked => _unlocked;
    public IReadOnlyDictionary<string, int> Steps => _steps;
    public IReadOnlyDictionary<string, int> Scores => _scores;

    /// <summary>Screens the service was asked to show, in order ("achievements", "leaderboards").</summary>
    public List<string> ScreensShown { get; } = new();

    protected override void Awake()
    {
        if (!Singleton.Claim(ref _instance, this)) return;
        Log.Info("GPGSManager: local game service ready");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void SignIn(int signInWith)
    {
        _signInWith = signInWith;
        if (State == SignInState.SigningIn) return;
        State = SignInState.SigningIn;
        // a service answers later, never inside the button press that asked
        ServiceObjects.Deliver(() => { if (IsAlive) signinSuccess(accountAvailable); });
    }

    public void signinSuccess(bool isSuccess)
    {
        if (!isSuccess)
        {
            State = SignInState.SignedOut;
            Log.Info("GPGSManager: sign-in failed");
            Adapter.Instance.receive((int)MESSAGE.SIGNOUT);
            return;
        }
        State = SignInState.SignedIn;
        Log.Info("GPGSManager: signed in");
        Adapter.Instance.receive((int)MESSAGE.SIGNIN);
        if (_signInWith == 1) Adapter.Instance.send(MESSAGE.SHOW_ACHIEVEMENTS);
        else if (_signInWith == 2) Adapter.Instance.send(MESSAGE.SHOW_LEADERBOARDS);
    }

    public void SignInSilently()
    {
        if (State != SignInState.SignedOut) return;
        ServiceObjects.Deliver(() =>
        {
            // a silent attempt that fails says nothing
            if (!IsAlive || !accountAvailable || State == SignInState.SignedIn) return;
            State = SignInState.SignedIn;
            Log.Info("GPGSManager: signed in silently");
            Adapter.Instance.receive((int)MESSAGE.SIGNIN);
        });
    }

    public void SignOut()
    {
        State = SignInState.SignedOut;
        Log.Info("GPGSManager: signed out");
        Adapter.Instance.receive((int)MESSAGE.SIGNOUT);
    }

    public void showAchievementsUI()
    {
        ScreensShown.Add("achievements");
        var steps = string.Join(", ", _steps.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => p.Key + " " + p.Value.ToString(CultureInfo.InvariantCulture)));
        Log.Info("GPGSManager: achievements — unlocked [" + string.Join(", ", _unlocked.Order(StringComparer.Ordinal)) + "], steps [" + steps + "]");
    }

    public void showLeaderboards()
    {
        ScreensShown.Add("leaderboards");
        var scores = string.Join(", ", _scores.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => p.Key + " " + p.Value.ToString(CultureInfo.InvariantCulture)));
        Log.Info("GPGSManager: leaderboards [" + scores + "]");
    }

    public void unlockAchievement(string achiId)
    {
        if (string.IsNullOrEmpty(achiId)) return;
        if (_unlocked.Add(achiId)) Log.Info("GPGSManager: unlock " + achiId);
    }

    public void setStepAchievement(string achid, int step)
    {
        if (step <= 0 || string.IsNullOrEmpty(achid)) return;
        // steps only ever rise, as the service keeps the highest report
        if (_steps.TryGetValue(achid, out int had) && had >= step) return;
        _steps[achid] = step;
        Log.Info("GPGSManager: steps " + achid + " " + step.ToString(CultureInfo.InvariantCulture));
    }

    public void reportLeaderboard(string leaderId, int data)
    {
        if (string.IsNullOrEmpty(leaderId)) return;
        if (_scores.TryGetValue(leaderId, out int best) && best >= data) return;
        _scores[leaderId] = data;
        Log.Info("GPGSManager: score " + leaderId + " " + data.ToString(CultureInfo.InvariantCulture));
    }
}
