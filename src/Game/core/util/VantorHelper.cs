/*
 * Extends components, renderers, graphics, transforms and lists with small helpers. Delayed calls
 * come in two kinds: the Invoke helpers pass a method's name to the engine, while the Delay
 * helpers start an iterator that waits and then calls back. The colour helpers return their
 * argument, null included, so calls can be chained.
 */
using System.Collections;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Norva.Lib.Helper;

/// <summary>Delays, colours, scale and rotation helpers on scene objects.</summary>
public static partial class VantorHelper
{
    /// <summary>Names a method of a component for the engine's delayed calls.</summary>
    public delegate void Task();

    public static void InvokeExtension(this Component component, Task task, float delay)
    {
        if (component.IsAlive() && task != null)
        {
            // Only the method's name is passed on, not the delegate's target, so the task must be
            // a named method of this same component.
            component.Invoke(task.Method.Name, delay);
        }
    }

    public static void InvokeRepeatExtension(this Component component, Task task, float delay, float repeatRate)
    {
        if (component.IsAlive() && task != null)
        {
            component.InvokeRepeating(task.Method.Name, delay, repeatRate);
        }
    }

    public static void CancelInvokeExtension(this Component component, Task task)
    {
        if (component.IsAlive() && task != null)
        {
            // The name is the only link to the earlier call, so a new delegate to the same method
            // cancels it too.
            component.CancelInvoke(task.Method.Name);
        }
    }

    /// <summary>Calls back after <paramref name="delay"/> scaled seconds, on a routine of the component.</summary>
    public static Routine? DelayWait(this Component component, float delay, Action onComplete) =>
        component.IsAlive() ? component.StartRoutine(DoDelayWait(delay, onComplete)) : null;

    /// <summary>Calls back once <paramref name="numberFrame"/> frames have passed; at once for 0 or less.</summary>
    public static Routine? DelayFrame(this Component component, int numberFrame, Action onComplete) =>
        component.IsAlive() ? component.StartRoutine(DoDelayFrame(numberFrame, onComplete)) : null;

    public static SpriteRenderer ChangeAlpha(this SpriteRenderer spriteRenderer, float newAlpha)
    {
        if (spriteRenderer != null)
        {
            Color c = spriteRenderer.Color;
            // Only alpha changes; the colour must then be assigned back for the renderer's setter
            // to receive it.
            c.a = newAlpha;
            spriteRenderer.Color = c;
        }

        return spriteRenderer!;
    }

    public static T ChangeAlpha<T>(this T graphic, float newAlpha)
        where T : Graphic
    {
        if (graphic != null)
        {
            Color c = graphic.Color;
            c.a = newAlpha;
            graphic.Color = c;
        }

        return graphic!;
    }

    public static T ChangeColor<T>(this T graphic, Color color)
        where T : Graphic
    {
        if (graphic != null)
        {
            graphic.Color = color;
        }

        return graphic!;
    }

    public static void Scale(this Transform transform, float scale) => transform.LocalScale = new System.Numerics.Vector3(scale, scale, scale);

    /// <summary>
    /// Replaces the whole local rotation, so an earlier tilt about x or y is lost.
    /// </summary>
    public static void RotateLocalEuler(this Transform transform, float angle) => transform.LocalRotation = MathUtil.Euler(0f, 0f, angle);

    /// <summary>A new list holding each element's own copy.</summary>
    public static List<T> Clone<T>(this List<T> list)
        where T : ICloneable
    {
        // A null list gives an empty one, and null elements keep their places, so positions match
        // the source.
        var copy = new List<T>(list?.Count ?? 0);
        if (list != null)
        {
            foreach (T item in list)
            {
                copy.Add(item == null ? item! : (T)item.Clone());
            }
        }

        return copy;
    }

    private static IEnumerator DoDelayWait(float delay, Action onComplete)
    {
        yield return Yielder.Wait(delay);
        onComplete?.Invoke();
    }

    private static IEnumerator DoDelayFrame(int numberFrame, Action onComplete)
    {
        // With 2, the routine yields at i = 0 and i = 1, then calls back when it is next resumed.
        for (int i = 0; i < numberFrame; i++)
        {
            yield return null;
        }

        onComplete?.Invoke();
    }
}
