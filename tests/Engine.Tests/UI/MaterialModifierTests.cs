/*
 * Checks that a component can swap the material its graphic is drawn with, and that the drawer's
 * state shading tells the states apart. The first test goes through a whole scene, where the
 * graphic asks its IMaterialModifier once, keeps the answer, and asks again after
 * SetMaterialDirty. The second calls UIStateShading.Apply directly on draw commands. Both pass the
 * state as a float in the material, under UIStateShading.StateProperty.
 */
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class MaterialModifierTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>Sets a float on a copy of the material it is given, counting how often it is asked.</summary>
    private sealed class StateModifier : Component, IMaterialModifier
    {
        public float State;
        public int Asked;

        public Material GetModifiedMaterial(Material baseMaterial)
        {
            Asked++;
            // The material handed in may be the shared default, so the float goes on a clone; set
            // directly, it would show on every graphic that uses the default.
            var copy = baseMaterial.Clone();
            copy.SetFloat(UIStateShading.StateProperty, State);
            return copy;
        }
    }

    [Fact]
    public void AModifiedGraphicDrawsWithItsMaterialAndOnlyAsksAgainWhenMadeDirty()
    {
        var canvas = scene.Canvas();
        var plain = UiScene.Add<Image>(UiScene.Box(canvas, "plain", 0, 0, 50, 50));
        var image = UiScene.Add<Image>(UiScene.Box(canvas, "modified", 60, 0, 50, 50));
        var modifier = image.GameObject.AddComponent<StateModifier>();
        modifier.State = 2f;

        var commands = scene.Draw();
        // The two images are told apart by position, at x = 0 and x = 60. An image without a
        // modifier carries no material in its command.
        Assert.Null(commands.Single(c => c.Rect.X < 50).Material);
        var drawn = commands.Single(c => c.Rect.X >= 60).Material!;
        Assert.Equal(2f, drawn.GetFloat(UIStateShading.StateProperty));
        Assert.NotSame(Graphic.DefaultMaterial, drawn);
        Assert.False(Graphic.DefaultMaterial.HasProperty(UIStateShading.StateProperty));

        modifier.State = 4f;
        scene.Draw();
        // The new state has not been picked up yet: the second draw reused the first material, so
        // the count is still 1. Whoever changes a modifier's state must also call
        // SetMaterialDirty.
        Assert.Equal(1, modifier.Asked);
        image.SetMaterialDirty();
        Assert.Equal(4f, scene.Draw().Single(c => c.Rect.X >= 60).Material!.GetFloat(UIStateShading.StateProperty));
        Assert.Equal(2, modifier.Asked);
        Assert.Null(plain.MaterialForRendering);
    }

    [Fact]
    public void TheDrawerShowsNormalPressedAndDisabledVisiblyApart()
    {
        var face = new Color(0.98f, 0.63f, 0.1f);
        Material WithState(float state)
        {
            var m = new Material(Color.White);
            m.SetFloat(UIStateShading.StateProperty, state);
            return m;
        }
        var command = new UIDrawCommand(UIDrawKind.Rect, new Rect(0, 0, 10, 10), face);

        var normal = UIStateShading.Apply(command with { Material = WithState(0f) }).Color;
        var pressed = UIStateShading.Apply(command with { Material = WithState(2f) }).Color;
        var disabled = UIStateShading.Apply(command with { Material = WithState(4f) }).Color;

        Assert.Equal(face, normal);
        // A command without a material, or with one that lacks the state property, keeps its
        // colour just as state 0 does.
        Assert.Equal(face, UIStateShading.Apply(command).Color);
        Assert.Equal(face, UIStateShading.Apply(command with { Material = new Material(Color.White) }).Color);
        // Adds up the differences of the four channels, each from 0 to 1, so a change of alpha
        // counts as much as one of colour.
        float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A);
        Assert.True(Distance(normal, pressed) > 0.3f, $"pressed {pressed} is too close to {normal}");
        Assert.True(Distance(normal, disabled) > 0.3f, $"disabled {disabled} is too close to {normal}");
        Assert.True(Distance(pressed, disabled) > 0.3f, $"disabled {disabled} is too close to pressed {pressed}");
        // The face colour has red 0.98 and green 0.63, so equal values here mean that the disabled
        // state has taken that hue out.
        Assert.Equal(disabled.R, disabled.G, 4);
        Assert.True(disabled.A < normal.A);
    }
}
