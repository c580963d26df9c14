/*
 * Follows AppConfig.Instance through scene reloads, deactivation and destruction, and checks the
 * application settings that loading the Boot scene applies. Tests drive a BootHost, whose Load
 * also runs one step, and then compare Instance with the object found by path in the loaded scene.
 */
using Springform.Engine;
using Springform.Game.Core;

namespace Springform.Game.Tests.Core;

public class SingletonTests
{
    [Fact]
    public void Instance_after_a_scene_reload_is_the_new_scenes_component()
    {
        using var boot = new BootHost();
        Scene first = boot.Load("Boot");
        AppConfig? old = AppConfig.Instance;
        Assert.NotNull(old);
        Assert.Same(first.Find("/Managers/AppConfig"), old.SceneObject);

        // Loading the same scene again destroys the first component. The old reference is still a
        // non-null C# object, so its end is read from IsDestroyed, and a lookup that kept it would
        // fail the checks below.
        Scene second = boot.Load("Boot");
        AppConfig? fresh = AppConfig.Instance;

        Assert.True(old.IsDestroyed);
        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
        Assert.Same(second.Find("/Managers/AppConfig"), fresh.SceneObject);
    }

    [Fact]
    public void Instance_is_absent_when_the_only_component_is_inactive_or_there_is_none()
    {
        using var boot = new BootHost();
        boot.Load("WipeInactive");
        Assert.Null(AppConfig.Instance);

        boot.Load("Empty");
        Assert.Null(AppConfig.Instance);
    }

    [Fact]
    public void Instance_stays_remembered_until_destroyed()
    {
        using var boot = new BootHost();
        Scene scene = boot.Load("Boot");
        AppConfig? found = AppConfig.Instance;

        // Remembered even once inactive: the base only searches again for a destroyed instance.
        scene.Find("/Managers/AppConfig")!.SetActive(false);
        Assert.Same(found, AppConfig.Instance);

        // Destroying the parent takes the AppConfig beneath it along. The remembered instance then
        // no longer counts, and the new search finds no other.
        SceneManager.Destroy(scene.Find("/Managers")!);
        boot.Host.Step();
        Assert.Null(AppConfig.Instance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boot_step_applies_frame_rate_and_orientation_and_the_console_only_in_debug_builds(bool debugBuild)
    {
        using var boot = new BootHost(isDebugBuild: debugBuild);
        boot.Load("Boot");

        ApplicationSettings app = boot.Host.Runtime.Application;
        // Frame rate and orientation are expected in both kinds of build; the debug flag decides
        // just whether the console starts.
        Assert.Equal(30, app.TargetFrameRate);
        Assert.Equal(ScreenOrientation.Portrait, app.Orientation);
        Assert.Equal(debugBuild, app.DebugConsoleStarted);
        // Started or not, the console does not cover the game at start.
        Assert.False(app.DebugConsoleVisible);
    }
}
