using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>Asks a first-time player for a nickname and an e-mail address and stores both as typed.</summary>
public sealed class UsernameScreen : GameScreen
{
    public const string EmailKey = "email";
    public const string UsernameKey = "username";

    public InputField? username;
    public InputField? email;
    public Button? next;

    /// <summary>The preference store shared with the host; set by the scene.</summary>
    public PreferenceStore? preferenceStore;

    // the pattern is costly to run every frame on the same text
    private string? _checkedEmail;
    private bool _checkedEmailValid;

    public void SetEmailField(string address)
    {
        if (email is not null) email.Text = address;
    }

    protected override void Update()
    {
        if (next is null) return;
        var name = username?.Text ?? string.Empty;
        var address = email?.Text ?? string.Empty;
        next.Interactable = name.Length > 0 && address.Length > 0 && IsValidCached(address);
    }

    public void OnClickNext()
    {
        if (preferenceStore is null)
        {
            Log.Error("The nickname screen has no preference store; nothing is stored.");
        }
        else
        {
            preferenceStore.SetString(EmailKey, email?.Text ?? string.Empty);
            preferenceStore.SetString(UsernameKey, username?.Text ?? string.Empty);
        }
        HideScreen.Raise();
    }

    private bool IsValidCached(string address)
    {
        if (address != _checkedEmail)
        {
            _checkedEmail = address;
            _checkedEmailValid = Validator.EmailIsValid(address);
        }
        return _checkedEmailValid;
    }
}
