using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ui;

/// <summary>
/// The profile page of the settings: the name the player signs in with, and whether to sign in
/// at all (on unless the player turns it off; off, the player plays as a guest).
/// </summary>
public sealed class ProfileSettings : Component
{
    public const string SignedOutText = "Signed out: you play as a guest";

    public SceneObject? Panel;
    public UiTextField? NameField;
    public UiText? SignInCaption;
    public UiImage? SignInFace;
    public UiText? Status;
    public UiImage? Picture;
    public Sprite? GuestPicture;

    private bool? _shownSignedIn;
    private string? _shownName;

    public void Open()
    {
        var services = Runtime.GameServices;
        if (NameField != null) NameField.Text = services.ProfileName;
        Panel?.SetActive(true);
        Refresh();
    }

    /// <summary>DONE: the name as typed is kept, and the profile bar shows where the player stands.</summary>
    public void Close()
    {
        NameField?.EndEdit();
        Panel?.SetActive(false);
        GameServicesManager.instance?.CheckProfile();
    }

    public void ToggleSignIn()
    {
        var services = Runtime.GameServices;
        services.SignInEnabled = !services.SignInEnabled;
        if (services.SignInEnabled) GameServicesManager.instance?.CallServiceAuth();
        else PlayManager.instance?.downloadImg();
        Refresh();
    }

    public void NameSubmitted(string typed)
    {
        var services = Runtime.GameServices;
        var before = services.ProfileName;
        var name = services.SetProfileName(typed);
        if (NameField != null) NameField.Text = name;
        if (name != before && services.LocalUser.IsAuthenticated)
        {
            // The profile bar and the stored name follow at once, and the picture gets the new initials.
            GameServicesManager.instance?.CallServiceAuth();
            PlayManager.instance?.downloadImg();
        }
        Refresh();
    }

    protected override void Update()
    {
        if (Panel is not { ActiveSelf: true }) return;
        var user = Runtime.GameServices.LocalUser;
        // A sign-in answers a frame or more after it was asked for.
        if (_shownSignedIn != user.IsAuthenticated || _shownName != user.UserName) Refresh();
    }

    private void Refresh()
    {
        var services = Runtime.GameServices;
        var user = services.LocalUser;
        _shownSignedIn = user.IsAuthenticated;
        _shownName = user.UserName;
        if (SignInCaption != null) SignInCaption.Text = services.SignInEnabled ? "ON" : "OFF";
        if (SignInFace != null) SignInFace.Color = services.SignInEnabled ? Scenes.UiKit.Good : Scenes.UiKit.Secondary;
        if (Status != null)
            Status.Text = user.IsAuthenticated ? "Signed in as " + user.UserName
                : services.SignInEnabled ? "Not signed in" : SignedOutText;
        if (Picture != null)
        {
            var image = user.Image;
            Picture.Sprite = image != null ? new Sprite(image, "profile picture") : GuestPicture;
        }
    }
}
