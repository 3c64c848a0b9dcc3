/*
 * Checks the colour flash of a hit object and the shake of the camera. Flicker builds a car whose
 * renderer sits on a child, and keeps the shared material in a field so that a test can see it
 * stay untouched. The flash tests read colours before and after time passes, and the last test
 * counts the impulses sent to the camera.
 */
using DunVortle;
using DunVortle.GamePlay;
using Platform;
using Platform.Rendering;

namespace Game.Tests.Weapons;

public sealed class FeedbackTests : WeaponWorld
{
    private Platform.UI.Material? original;

    /// <summary>
    /// Every source has its own colour, so a check can tell where a value came from: blue and green
    /// belong to the shared material, white is the colour restored, red the flash.
    /// </summary>
    private FlickerEffect Flicker(params string[] refs)
    {
        var o = new SceneObject("Car");
        // Inactive while it is set up, so the flash first wakes with its renderer, colours and
        // property names in place.
        o.SetActive(false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(o.Transform, false);
        MeshRenderer renderer = body.AddComponent<MeshRenderer>();
        var shared = new Platform.UI.Material(MeshRenderer.StandardShader);
        shared.Color = Color.Blue;
        shared.SetColor("_Emission", Color.Green);
        renderer.SharedMaterial = shared;
        original = shared;
        FlickerEffect flicker = o.AddComponent<FlickerEffect>();
        flicker.colorRefs.AddRange(refs);
        flicker.startColor = Color.White;
        flicker.endColor = Color.Red;
        o.SetActive(true);
        Frame();
        return flicker;
    }

    [Fact]
    public void A_flash_tints_only_this_object_and_restores_after_its_real_time()
    {
        // The second name is no property of the material. It must be left out of the map, and the
        // flash below must cope with it.
        FlickerEffect flicker = Flicker("_Emission", "_Missing");
        Assert.True(flicker.ren!.HasOwnMaterial);
        Assert.False(flicker.startColorMap.ContainsKey("_Missing"));

        // Scaled time stands still from here, so the restore can only come from real time.
        Clock.TimeScale = 0f;
        flicker.Flick(0.1f);
        Assert.Equal(Color.Red, flicker.ren.Material.Color);
        Assert.Equal(Color.Red, flicker.ren.Material.GetColor("_Emission"));

        Runtime.Advance(0.15f, Step);
        // The main colour returns to startColor, while the emission returns to the value it had at
        // the start.
        Assert.Equal(Color.White, flicker.ren.Material.Color);
        Assert.Equal(Color.Green, flicker.ren.Material.GetColor("_Emission"));
        Assert.NotSame(original, flicker.ren.Material);
        Assert.Equal(Color.Blue, original!.Color);
    }

    [Fact]
    public void A_flash_over_a_pending_one_replaces_the_reference_and_both_restores_run()
    {
        FlickerEffect flicker = Flicker();
        flicker.Flick(0.1f);
        Platform.Tweening.Tween? first = flicker.flickTween;
        Runtime.Advance(0.05f, Step);
        // The first restore is due at 0.1 s and the second at 0.55 s, so the check at 0.15 s falls
        // between them.
        flicker.Flick(0.5f);

        Assert.NotSame(first, flicker.flickTween);
        Runtime.Advance(0.1f, Step);

        // The first restore has run though the second flash is still pending.
        Assert.Equal(Color.White, flicker.ren!.Material.Color);
        Assert.True(flicker.flickTween!.IsActive);
    }

    [Fact]
    public void A_looping_flash_repeats_at_its_interval_in_scaled_time()
    {
        FlickerEffect flicker = Flicker();
        int flashes = 0;
        flicker.LoopFlick(0.3f);
        // Read after the loop has started, so a flash already showing here is not counted. Only a
        // change to red counts, however many frames the red lasts.
        Color last = flicker.ren!.Material.Color;
        for (int i = 0; i < 50; i++)
        {
            Frame();
            Color now = flicker.ren.Material.Color;
            if (now == Color.Red && last != Color.Red)
            {
                flashes++;
            }

            last = now;
        }

        Assert.Equal(3, flashes);
    }

    [Fact]
    public void Disabling_the_flash_puts_the_main_colour_back()
    {
        FlickerEffect flicker = Flicker();
        flicker.Flick(5f);

        // No time passes after the flash of 5 s begins, so the colour must come back from the
        // disabling itself.
        flicker.Enabled = false;

        Assert.Equal(Color.White, flicker.ren!.Material.Color);
    }

    [Fact]
    public void The_camera_shakes_with_the_given_signal_and_a_shaker_shakes_when_enabled()
    {
        Camera camera = MainCamera();
        ImpulseSource source = camera.SceneObject.AddComponent<ImpulseSource>();
        camera.SceneObject.AddComponent<GamePlayCamera>();
        var signal = new ImpulseSignal(0.2f, 10f, 1f);

        GamePlayCamera.Shake(signal);
        // A null signal must neither replace the one in the source nor add an impulse, so the
        // count stays at 1.
        GamePlayCamera.Shake(null);
        Assert.Same(signal, source.RawSignal);
        Assert.Equal(1, CameraImpulses.Count);

        var shakerObject = new SceneObject("Shaker");
        // Enabling triggers the shake, so the signal has to be set while the object is inactive.
        shakerObject.SetActive(false);
        ShakeGamePlayCamera shaker = shakerObject.AddComponent<ShakeGamePlayCamera>();
        shaker.shakeSignal = new ImpulseSignal(0.1f, 5f, 1f);
        shakerObject.SetActive(true);
        Assert.Equal(2, CameraImpulses.Count);
        // A direct call shakes again without the object being enabled anew.
        shaker.Invoke();
        Assert.Equal(3, CameraImpulses.Count);
    }
}
