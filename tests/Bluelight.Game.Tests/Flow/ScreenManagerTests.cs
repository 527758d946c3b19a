/*
 * Tests how ScreenManager keeps its ordered list of shown screens, where the last entry is the
 * current one, in step with the screen objects, the loading flag and the last reported name. The
 * constructor builds a manager with one inactive object per screen number, and the tests drive it
 * through SetScreen and HideScreen. xUnit creates a new instance for each test, so the list starts
 * empty.
 */
using Bluelight.Engine.Scene;
using Bluelight.Game.Flow;
using static Bluelight.Game.Flow.ScreenManager.ScreenType;

namespace Bluelight.Game.Tests.Flow;

public class ScreenManagerTests
{
    private readonly Scene _scene = new();
    private readonly ScreenManager _screens;

    public ScreenManagerTests()
    {
        _screens = _scene.CreateObject("Screens").AddComponent<ScreenManager>();
        // The list is indexed by the enum's numeric value, so objects must be added in that order.
        // Slot 6 stays null to cover a number without an object.
        for (int i = 0; i <= (int)AdPersonalisation; i++)
        {
            GameObject screen = _scene.CreateObject("Screen" + i);
            screen.SetActive(false);
            _screens.ScreenObj.Add(i == 6 ? null : screen);
        }

        _scene.FlushPending();
    }

    [Fact]
    public void Showing_a_listed_screen_moves_it_to_the_end_and_never_twice()
    {
        _screens.SetScreen(Menu, false);
        _screens.SetScreen(LevelSelect, false);
        _screens.SetScreen(Menu, false);

        // Menu was first in the list; showing it again moves its entry behind LevelSelect instead
        // of adding a second one.
        Assert.Equal(new[] { LevelSelect, Menu }, _screens.ActiveScreens);
        Assert.True(_screens.IsScreenTopmost(Menu));
    }

    [Fact]
    public void Closing_others_hides_every_object_but_keeps_the_list()
    {
        _screens.SetScreen(Menu, false);
        _screens.SetScreen(Backscreen, false);
        _screens.SetScreen(Ingame, true);

        // IsScreenActive follows the object while ActiveScreens follows the list, so after a
        // closing call a screen can be listed yet hidden.
        Assert.False(_screens.IsScreenActive(Menu));
        Assert.False(_screens.IsScreenActive(Backscreen));
        Assert.True(_screens.IsIngame());
        Assert.Equal(new[] { Menu, Backscreen, Ingame }, _screens.ActiveScreens);
    }

    [Fact]
    public void Hiding_a_screen_that_is_not_shown_changes_nothing()
    {
        _screens.SetScreen(Menu, false);
        _screens.HideScreen(Pause);

        Assert.Equal(new[] { Menu }, _screens.ActiveScreens);
        // The ignored hide leaves Menu as the last reported screen.
        Assert.Equal("Main Menu", _screens.LastReportedName);
    }

    [Fact]
    public void Hiding_the_topmost_makes_the_one_below_current_again()
    {
        _screens.SetScreen(Pause, true);
        _screens.SetScreen(Backscreen, false);
        _screens.HideScreen(Backscreen);

        Assert.Equal(new[] { Pause }, _screens.ActiveScreens);
        Assert.True(_screens.IsScreenActive(Pause));
        // Showing Backscreen had replaced the reported name, so hiding it must report Pause again.
        Assert.Equal("Pause", _screens.LastReportedName);
    }

    [Fact]
    public void Loading_flag_follows_the_current_screen()
    {
        _screens.SetScreen(Loading, true);
        Assert.True(_screens.isOnLoading);

        _screens.SetScreen(Backscreen, false);
        Assert.False(_screens.isOnLoading);

        // No SetScreen call happens here: the flag has to be worked out again when Loading returns
        // to the top.
        _screens.HideScreen(Backscreen);
        Assert.True(_screens.isOnLoading);
    }

    [Fact]
    public void Emptying_the_list_leaves_no_screen_current()
    {
        _screens.SetScreen(Menu, true);
        _screens.HideScreen(Menu);

        Assert.Empty(_screens.ActiveScreens);
        Assert.False(_screens.IsScreenTopmost(Menu));
        // Both a null slot and a number beyond the list answer false instead of throwing.
        Assert.False(_screens.IsScreenActive((ScreenManager.ScreenType)6));
        Assert.False(_screens.IsScreenActive((ScreenManager.ScreenType)42));
    }

    [Theory]
    [InlineData(Loading, "Loading")]
    [InlineData(Menu, "Main Menu")]
    [InlineData(Ingame, "Ingame")]
    [InlineData(Pause, "Pause")]
    [InlineData(Backscreen, "Backscreen")]
    [InlineData(ControlSelect, "Control Select")]
    [InlineData(LevelSelect, "Level Selection")]
    [InlineData(BikeSelect, "Bike Selection")]
    [InlineData(ControlSelectAdvanced, "Control Select Advanced")]
    [InlineData(AdPersonalisation, "Ad Personalisation")]
    [InlineData((ScreenManager.ScreenType)6, "Unknown Screen")]
    public void Each_screen_reports_its_analytics_name(ScreenManager.ScreenType type, string name)
    {
        // LogScreen is called without showing anything, so the name depends on the type alone, and
        // a number without a name of its own gets the fallback.
        _screens.LogScreen(type);
        Assert.Equal(name, _screens.LastReportedName);
    }
}
