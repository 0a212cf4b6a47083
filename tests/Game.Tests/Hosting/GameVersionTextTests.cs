/*
 * Checks that the version label is hidden before play, shown with its text after StartGameplay and
 * one step, and left on by StopGameplay.
 */
using Game.Core;
using Game.Tests.Interface;

namespace Game.Tests.Hosting;

public sealed class GameVersionTextTests : IDisposable
{
    private readonly GameUi ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void TheVersionLabelAppearsWhenGameplayStartsAndReadsVersionOneZeroZero()
    {
        var label = ServiceLocator.Get<UIManager>().gameVersionText!;
        Assert.False(label.GameObject.ActiveSelf);

        GameplayManager.StartGameplay();
        ui.Step();

        Assert.True(label.GameObject.ActiveInHierarchy);
        Assert.Equal("Version 1.0.0", label.versionText!.Content);
        // Called without a further step, so the label is read straight after the stop.
        GameplayManager.StopGameplay();
        Assert.True(label.GameObject.ActiveSelf);
    }
}
