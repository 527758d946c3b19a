/*
 * Checks the modal popup: which buttons each kind of message shows, which callback a click runs,
 * and what happens when one popup follows another. The constructor wires a container with Yes, No
 * and Ok children by hand, hidden at first. Each test opens a popup with ShowMessage and then
 * either clicks through the handler methods or opens another.
 */
using Bluelight.Engine.Scene;
using Bluelight.Game.Interface;

namespace Bluelight.Game.Tests.Interface;

public class MessagePopupManagerTests
{
    private readonly Scene _scene = new();
    private readonly MessagePopupManager _popup;

    public MessagePopupManagerTests()
    {
        _popup = _scene.CreateObject("Popups").AddComponent<MessagePopupManager>();
        _popup.Container = _scene.CreateObject("Container");
        _popup.YesContainer = _popup.Container.CreateChild("Yes");
        _popup.NoContainer = _popup.Container.CreateChild("No");
        _popup.OkContainer = _popup.Container.CreateChild("Ok");
        _popup.Container.SetActive(false);
        _scene.FlushPending();
    }

    [Fact]
    public void Standard_popup_shows_only_the_confirm_button_and_runs_its_callback()
    {
        int yes = 0;
        _popup.ShowMessage("Title", "Body", () => yes++, "Got it");

        Assert.True(_popup.IsShown);
        Assert.True(_popup.OkContainer!.ActiveSelf);
        Assert.False(_popup.YesContainer!.ActiveSelf);
        Assert.False(_popup.NoContainer!.ActiveSelf);
        Assert.Equal("Got it", _popup.OkCaption);

        // The single confirm button is answered through OnYesClick too. The stored callback is
        // dropped afterwards, so that it cannot run again for a later popup.
        _popup.OnYesClick();
        Assert.Equal(1, yes);
        Assert.False(_popup.IsShown);
        Assert.Null(_popup.StoredYesFunction);
    }

    [Fact]
    public void Question_without_a_no_callback_just_closes()
    {
        int yes = 0;
        // The cast picks the overload that takes a No callback, which makes this a question even
        // though the callback is null.
        _popup.ShowMessage("Sure?", "Really?", () => yes++, (MessagePopupManager.CallbackFunction?)null);
        Assert.True(_popup.YesContainer!.ActiveSelf);
        Assert.True(_popup.NoContainer!.ActiveSelf);
        Assert.False(_popup.OkContainer!.ActiveSelf);
        Assert.Equal("Yes", _popup.YesCaption);
        Assert.Equal("No", _popup.NoCaption);

        _popup.OnNoClick();
        Assert.Equal(0, yes);
        Assert.False(_popup.IsShown);
    }

    /// <summary>
    /// OnYesClick runs the callback first and closes the popup after it. The second message does
    /// set the title, but the closing step hides it at once, so a callback cannot leave a follow-up
    /// popup open this way.
    /// </summary>
    [Fact]
    public void A_popup_opened_by_the_callback_is_closed_by_the_cleanup_that_follows()
    {
        _popup.ShowMessage("First", "One", () => _popup.ShowMessage("Second", "Two"));
        _popup.OnYesClick();

        Assert.False(_popup.IsShown);
        Assert.Equal("Second", _popup.Title);
    }

    /// <summary>
    /// Popups do not stack: the second takes the place of the first, and the buttons change from a
    /// question's pair to the single confirm button.
    /// </summary>
    [Fact]
    public void A_new_popup_replaces_the_open_one()
    {
        _popup.ShowMessage("First", "One", () => { }, () => { });
        _popup.ShowMessage("Second", "Two");
        Assert.Equal("Second", _popup.Title);
        Assert.False(_popup.IsQuestion);
        Assert.True(_popup.OkContainer!.ActiveSelf);
    }
}
