using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Input;
using RuvevEzarKicking.Platform.Stores;
using RuvevEzarKicking.Platform.Widgets;

namespace RuvevEzarKicking.Screens;

/// <summary>
/// Asks a first-time player for a nickname and an e-mail address and stores both as typed. While
/// next is not enabled, a hint under the field that holds it back says why; Enter presses next.
/// </summary>
public sealed class UsernameScreen : GameScreen
{
    public const string EmailKey = "email";
    public const string UsernameKey = "username";

    public InputField? username;
    public InputField? email;
    public Button? next;

    /// <summary>Under the nickname field and under the e-mail field: why next is not enabled yet.</summary>
    public Text? usernameHint;
    public Text? emailHint;

    public const string NoNicknameHint = "Type a nickname to go on";
    public const string NoEmailHint = "Type your e-mail address to go on";
    public const string BadEmailHint = "Enter an address like name@club.com";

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

        // one reason at a time, the nickname's first
        var nameHint = name.Length == 0 ? NoNicknameHint : "";
        var addressHint = nameHint.Length > 0 ? "" : address.Length == 0 ? NoEmailHint : next.Interactable ? "" : BadEmailHint;
        if (usernameHint is not null) usernameHint.Value = nameHint;
        if (emailHint is not null) emailHint.Value = addressHint;

        if (Scene.Input.GetKeyDown(Key.Enter)) next.Press();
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
