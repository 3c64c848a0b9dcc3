/*
 * Finds the size an object wants from its layout elements, and runs the pass that turns such sizes
 * into rectangles. The getters in LayoutUtility read whatever the elements currently report and
 * compute nothing themselves, so their answers are only as fresh as the last input step for that
 * axis. LayoutRebuilder supplies that step: for one axis it lets elements compute their inputs,
 * then lets controllers set sizes, and only then turns to the other axis. Neither class keeps
 * state between calls; results live in the components.
 */
namespace Platform.UI;

/// <summary>The sizes an object's layout elements agree on, and the layout pass itself.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Selects the property that Get reads. FlexibleHeight is handled by the default arm of the
    /// switch there, so a new member without its own arm would silently read the flexible height.
    /// </summary>
    private enum Prop
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    /// <summary>
    /// Axis 0 is horizontal; any other value is taken as vertical.
    /// </summary>
    public static float GetMinSize(UIRect rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(UIRect rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(UIRect rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(UIRect rect) => Get(rect, Prop.MinWidth, 0f);

    /// <summary>The preferred width, never below the minimum.</summary>
    public static float GetPreferredWidth(UIRect rect) => MathF.Max(Get(rect, Prop.MinWidth, 0f), Get(rect, Prop.PreferredWidth, 0f));

    public static float GetFlexibleWidth(UIRect rect) => Get(rect, Prop.FlexibleWidth, 0f);

    public static float GetMinHeight(UIRect rect) => Get(rect, Prop.MinHeight, 0f);

    /// <summary>
    /// Minimum and preferred height are resolved separately and may come from different components,
    /// so the larger is taken: a minimum of 50 with a preferred 30 gives 50.
    /// </summary>
    public static float GetPreferredHeight(UIRect rect) => MathF.Max(Get(rect, Prop.MinHeight, 0f), Get(rect, Prop.PreferredHeight, 0f));

    public static float GetFlexibleHeight(UIRect rect) => Get(rect, Prop.FlexibleHeight, 0f);

    /// <summary>The minimum, preferred (never below the minimum) and flexible sizes along an axis, in one pass.</summary>
    public static void GetSizes(UIRect rect, int axis, out float min, out float preferred, out float flexible)
    {
        min = 0f;
        preferred = 0f;
        flexible = 0f;
        // Each size tracks its own winning priority, because an element may have an opinion on one
        // size and none on another. With (min 40, preferred -1) at priority 1 and (min 10,
        // preferred 100) at priority 0, the result is min 40, preferred 100.
        int pMin = int.MinValue, pPreferred = int.MinValue, pFlexible = int.MinValue;
        List<Component> comps = rect.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i].Destroyed || !comps[i].IsActiveAndEnabled)
            {
                continue;
            }

            int p = e.LayoutPriority;
            Take(axis == 0 ? e.MinWidth : e.MinHeight, p, ref min, ref pMin);
            Take(axis == 0 ? e.PreferredWidth : e.PreferredHeight, p, ref preferred, ref pPreferred);
            Take(axis == 0 ? e.FlexibleWidth : e.FlexibleHeight, p, ref flexible, ref pFlexible);
        }

        // Must wait until the loop ends, since a later component can still change either value.
        preferred = MathF.Max(min, preferred);
    }

    /// <summary>
    /// Keeps v if it beats the best so far. Feeding in 30 at priority 0, 20 at priority 1, 25 at
    /// priority 1 and -1 at priority 5 leaves 25: priority outranks size, size breaks the tie, and
    /// the negative value is skipped despite its priority. NaN fails the first test too.
    /// </summary>
    private static void Take(float v, int priority, ref float best, ref int bestPriority)
    {
        if (v >= 0f && (priority > bestPriority || (priority == bestPriority && v > best)))
        {
            best = v;
            bestPriority = priority;
        }
    }

    /// <summary>Whether a layout group should leave this child out.</summary>
    public static bool IgnoresLayout(UIRect rect)
    {
        List<Component> comps = rect.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // One active ignorer that says yes is enough; priorities play no part here.
            if (comps[i] is ILayoutIgnorer ig && comps[i].IsActiveAndEnabled && ig.IgnoreLayout)
            {
                return true;
            }
        }

        return false;
    }

    // The value of the highest-priority element with an opinion (at or above 0); ties go to the larger value.
    private static float Get(UIRect rect, Prop prop, float fallback)
    {
        // Returned unchanged when no active element has an opinion.
        float best = fallback;
        int bestPriority = int.MinValue;
        List<Component> comps = rect.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i].Destroyed || !comps[i].IsActiveAndEnabled)
            {
                continue;
            }

            float v = prop switch
            {
                Prop.MinWidth => e.MinWidth,
                Prop.PreferredWidth => e.PreferredWidth,
                Prop.FlexibleWidth => e.FlexibleWidth,
                Prop.MinHeight => e.MinHeight,
                Prop.PreferredHeight => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            Take(v, e.LayoutPriority, ref best, ref bestPriority);
        }

        return best;
    }
}

/// <summary>
/// Runs the layout pass over a tree: sizes are computed children first, then controllers set sizes parents
/// first, the horizontal axis before the vertical one (so heights can depend on widths). Canvases run it
/// whenever something changed; <see cref="ForceRebuildLayoutImmediate"/> runs it at once.
/// </summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(UIRect root)
    {
        ArgumentNullException.ThrowIfNull(root);
        RebuildTree(root);
    }

    /// <summary>Asks for a layout pass before the next hit test or drawing.</summary>
    public static void MarkLayoutForRebuild(UIRect rect) => UISystem.MarkLayoutDirty(rect);

    /// <summary>
    /// Each call walks the whole tree before the next starts. The third call therefore sees final
    /// widths: an element narrowed from 200 to 100 by the second can report a greater height.
    /// </summary>
    internal static void RebuildTree(UIRect root)
    {
        Transform t = root.Transform;
        Inputs(t, 0);
        Controls(t, 0);
        Inputs(t, 1);
        Controls(t, 1);
    }

    /// <summary>
    /// Visits children before the object's own elements, so a parent can add up sizes its children
    /// have just computed. An inactive object ends the walk for its whole branch.
    /// </summary>
    private static void Inputs(Transform t, int axis)
    {
        if (!t.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        List<Transform> kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            Inputs(kids[i], axis);
        }

        List<Component> comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ILayoutElement e && !comps[i].Destroyed && comps[i].IsActiveAndEnabled)
            {
                // Caught per component, so one failing element is logged and the rest of the tree
                // still gets its layout.
                try
                {
                    if (axis == 0)
                    {
                        e.CalculateLayoutInputHorizontal();
                    }
                    else
                    {
                        e.CalculateLayoutInputVertical();
                    }
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, comps[i]);
                }
            }
        }
    }

    /// <summary>
    /// Runs the object's own controllers before descending, so children lay out their content
    /// inside the size their parent has just given them.
    /// </summary>
    private static void Controls(Transform t, int axis)
    {
        if (!t.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        List<Component> comps = t.SceneObject.Components;
        for (int pass = 0; pass < 2; pass++)
        {
            // Self controllers size the object before its groups place the children.
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || comps[i].Destroyed || !comps[i].IsActiveAndEnabled)
                {
                    continue;
                }

                // Pass 0 takes only self controllers and pass 1 only the others, so each
                // controller runs once per axis. One that is both a self controller and a group
                // runs in pass 0.
                if ((c is ILayoutSelfController) != (pass == 0))
                {
                    continue;
                }

                try
                {
                    if (axis == 0)
                    {
                        c.SetLayoutHorizontal();
                    }
                    else
                    {
                        c.SetLayoutVertical();
                    }
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, comps[i]);
                }
            }
        }

        List<Transform> kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            Controls(kids[i], axis);
        }
    }
}
