using System.Collections;
using QuasarRain.Common;
using QuasarRain.Engine;

namespace QuasarRain.Platform;

/// <summary>Where the online services platform stands.</summary>
public enum ServicesInitializationState
{
    Uninitialized = 0,
    Initializing = 1,
    Initialized = 2,
}

/// <summary>
/// The online services platform of the desktop: it initializes at once and signs the player in
/// anonymously under an id made from the data folder, so nothing leaves the machine and no id is stored.
/// </summary>
public sealed class LocalOnlineServices
{
    public ServicesInitializationState State { get; private set; }

    public bool IsSignedIn { get; private set; }

    public string PlayerId { get; private set; } = "";

    public event Action? SignedIn;

    public event Action<string>? SignInFailed;

    /// <summary>The run's online services, kept across scene loads.</summary>
    public static LocalOnlineServices Current
        => Runtime.Current.Services.Get<LocalOnlineServices>() ?? Runtime.Current.Services.Register(new LocalOnlineServices());

    public void Initialize()
    {
        if (State != ServicesInitializationState.Uninitialized) return;
        State = ServicesInitializationState.Initialized;
    }

    public void SignInAnonymously(string dataFolder)
    {
        if (State != ServicesInitializationState.Initialized)
        {
            SignInFailed?.Invoke("the online services are not initialized");
            return;
        }
        // A stable local name for this data folder: the same folder is the same player.
        uint hash = 2166136261;
        foreach (char c in dataFolder) hash = (hash ^ c) * 16777619;
        PlayerId = "local-" + hash.ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
        IsSignedIn = true;
        SignedIn?.Invoke();
    }
}

/// <summary>Starts the online services when the scene is created.</summary>
public sealed class OnlineServicesInitializer : Behaviour
{
    public LocalOnlineServices? Services { get; set; }

    protected override void OnCreate()
    {
        var services = Services ??= LocalOnlineServices.Current;
        if (services.State != ServicesInitializationState.Uninitialized) return;
        try
        {
            services.Initialize();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The online services could not start: {e.Message}");
        }
    }
}

/// <summary>A platform's own sign-in, tried before the anonymous one.</summary>
public interface IPlatformSignIn
{
    Task<bool> SignInAsync();
}

/// <summary>
/// Signs the player in to the online services once the terms are accepted: through the platform's own
/// sign-in when there is one, else anonymously.
/// </summary>
public sealed class AuthenticationLegacy : Behaviour
{
    private LocalOnlineServices? _services;
    private Task<bool>? _platformSignIn;

    public GdprConsentSaveSystem? GdprConsentSaveSystem { get; set; }

    public IPlatformSignIn? GooglePlayGamesAuthentication { get; set; }

    public event Action? OnSuccessfulSignIn;

    protected override void OnFirstFrame() => StartRoutine(SignIn());

    protected override void OnDestroyed()
    {
        if (_services is null) return;
        _services.SignedIn -= OnSignedIn;
        _services.SignInFailed -= OnSignInFailed;
    }

    private IEnumerator SignIn()
    {
        if (GdprConsentSaveSystem is { } consent)
            while (!consent.ConsentSave.HasAcceptedTermsOfService) yield return null;
        var services = _services = LocalOnlineServices.Current;
        services.SignedIn += OnSignedIn;
        services.SignInFailed += OnSignInFailed;
        if (services.IsSignedIn) yield break;
        bool platformOk = false;
        if (GooglePlayGamesAuthentication is { } platform)
        {
            Log.Info("Signing with the games service!");
            _platformSignIn = platform.SignInAsync();
            yield return Wait.Until(() => _platformSignIn.IsCompleted);
            platformOk = _platformSignIn.IsCompletedSuccessfully && _platformSignIn.Result;
        }
        if (platformOk) yield break;
        Log.Info("Failed to sign-in through specific platform.");
        Log.Info("Signing in anonymously...");
        services.SignInAnonymously(Runtime!.Platform.DataFolder);
        if (services.IsSignedIn) Log.Info("Sign in anonymously succeeded!");
    }

    private void OnSignedIn()
    {
        Log.Info("Signed in as: " + _services!.PlayerId);
        OnSuccessfulSignIn?.Invoke();
    }

    private void OnSignInFailed(string error) => Log.Error(error);
}

/// <summary>
/// The games-service sign-in as a persistent component: a silent sign-in, then a manual one, with the
/// outcome raised and logged. The desktop's local service answers at once.
/// </summary>
public sealed class AuthenticationHandler : Singleton<AuthenticationHandler>
{
    public const int DemoAppId = 1;
    public const int ReleasedAppId = 2;

    private int _currentAppId = ReleasedAppId;

    public event Action? OnSuccessfulAuthentication;

    public event Action? OnFailureAuthentication;

    public int CurrentAppId => _currentAppId;

    public static bool IsAuthenticated() => SocialManager.IsUserConnected();

    protected override void OnSingletonAwake() => Authenticate();

    public void BuildTypeChanged(bool demo) => _currentAppId = demo ? DemoAppId : ReleasedAppId;

    public void Authenticate()
    {
        bool ok = false;
        SocialManager.ConnectToServices(r => ok = r);
        if (ok || IsAuthenticated())
        {
            OnSuccessfulAuthentication?.Invoke();
            Log.Info("Login with the games service successful.");
        }
        else OnFailureAuthentication?.Invoke();
    }
}
