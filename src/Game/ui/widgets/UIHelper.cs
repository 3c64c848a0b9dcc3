using System.Numerics;
using Platform;
using Platform.UI;
using RectUI = Platform.UI.UIRect;

namespace Norva.Lib.Common.Utilities
{
    /// <summary>Interface helpers: fitting an image, alpha and grey looks, scroll positions and rectangle edges.</summary>
    public static class UIHelper
    {
        public const string UIFastDefaultMaterial = "Materials/UIFastDefault";
        public const string UIFastMaskMaterial = "Materials/UIFastMask";
        public const string UIFastGreyMaterial = "Materials/UIFastGrey";
        public const string UIFastGreyMaskMaterial = "Materials/UIFastGreyMask";

        private static readonly Vector3[] corners = new Vector3[4];
        private static Material? fastDefaultMaterial;
        private static Material? fastGreyMaterial;
        private static Material? fastMaskMaterial;
        private static Material? fastGreyMaskMaterial;

        static UIHelper() => Runtime.AfterReset += () =>
        {
            fastDefaultMaterial = null;
            fastGreyMaterial = null;
            fastMaskMaterial = null;
            fastGreyMaskMaterial = null;
        };

        /// <summary>Sizes the image's rectangle to fit inside <paramref name="size"/>, keeping its sprite's aspect.</summary>
        public static void SetPerfectSize(Image? image, Vector2 size)
        {
            Sprite? sprite = image.IsAlive() ? image!.ActiveSprite : null;
            if (sprite == null)
            {
                return;
            }

            float w = sprite.Rect.Width, h = sprite.Rect.Height;
            RectUI rect = image!.RectTransform;
            rect.AnchorMax = rect.AnchorMin;
            rect.SizeDelta = w / h >= size.X / size.Y
                ? new Vector2(size.X, h / (w / size.X))
                : new Vector2(w / (h / size.Y), size.Y);
        }

        public static void SetAlpha(Graphic? graphic, float alpha)
        {
            if (graphic.IsAlive())
            {
                graphic!.Color = graphic.Color.WithAlpha(alpha);
            }
        }

        /// <summary>Gives the graphic the fast interface material, grey or not, for masks or not.</summary>
        public static void SetGray(Graphic? graphic, bool isOn, bool isMask)
        {
            if (!graphic.IsAlive())
            {
                return;
            }

            Material? material = (isMask, isOn) switch
            {
                (false, false) => fastDefaultMaterial ??= Resources.Load<Material>(UIFastDefaultMaterial),
                (false, true) => fastGreyMaterial ??= Resources.Load<Material>(UIFastGreyMaterial),
                (true, false) => fastMaskMaterial ??= Resources.Load<Material>(UIFastMaskMaterial),
                _ => fastGreyMaskMaterial ??= Resources.Load<Material>(UIFastGreyMaskMaterial),
            };
            graphic!.Material = material!;
        }

        /// <summary>The box, in <paramref name="target"/>'s space, around the four world corners of <paramref name="source"/>.</summary>
        public static Bounds TransformBoundsTo(RectUI? source, Transform? target)
        {
            if (!source.IsAlive())
            {
                return default;
            }

            source!.GetWorldCorners(corners);
            Matrix4x4 toTarget = target != null ? target.WorldToLocalMatrix : Matrix4x4.Identity;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                Vector3 p = Vector3.Transform(corners[i], toTarget);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            return Bounds.FromMinMax(min, max);
        }

        /// <summary>
        /// A distance along <paramref name="axis"/> (0 x, 1 y, 2 z) as a share of how far the content can scroll;
        /// content no bigger than the view cannot scroll, and the share is then 0.
        /// </summary>
        public static float NormalizeScrollDistance(ScrollRect? scrollRect, int axis, float distance)
        {
            if ((uint)axis > 2)
            {
                Log.Error("The scroll axis must be 0, 1 or 2, not " + axis);
                return 0f;
            }

            if (!scrollRect.IsAlive())
            {
                return 0f;
            }

            RectUI viewport = scrollRect!.ViewRect;
            Rect viewRect = viewport.Rect;
            var viewSize = new Vector3(viewRect.Width, viewRect.Height, 0f);
            Bounds content = TransformBoundsTo(scrollRect.Content, viewport.Transform);
            float hidden = Along(content.Size, axis) - Along(viewSize, axis);
            return MathF.Abs(hidden) < 1e-4f ? 0f : distance / hidden;
        }

        /// <summary>The vertical position that brings <paramref name="target"/>'s centre to the viewport's centre, within 0..1.</summary>
        public static float GetVerticalNormalizedPositionAt(ScrollRect? scrollRect, RectUI? target) => PositionAt(scrollRect, target, 1);

        /// <summary>The horizontal position that brings <paramref name="target"/>'s centre to the viewport's centre, within 0..1.</summary>
        public static float GetHorizotalNormalizedPositionAt(ScrollRect? scrollRect, RectUI? target) => PositionAt(scrollRect, target, 0);

        /// <summary>The component's transform as an interface rectangle, or none.</summary>
        public static RectUI? UIRect(Platform.Component? component) => RectUI.Of(component);

        public static void SetLeft(RectUI rect, float left) => rect.OffsetMin = new Vector2(left, rect.OffsetMin.Y);

        public static void SetRight(RectUI rect, float right) => rect.OffsetMax = new Vector2(right, rect.OffsetMax.Y);

        public static void SetTop(RectUI rect, float top) => rect.OffsetMax = new Vector2(rect.OffsetMax.X, top);

        public static void SetBottom(RectUI rect, float bottom) => rect.OffsetMin = new Vector2(rect.OffsetMin.X, bottom);

        private static float PositionAt(ScrollRect? scrollRect, RectUI? target, int axis)
        {
            if (!scrollRect.IsAlive())
            {
                return 0f;
            }

            RectUI viewport = scrollRect!.ViewRect;
            Bounds box = TransformBoundsTo(target, viewport.Transform);
            Vector2 viewCentre = viewport.Rect.Center;
            float current = axis == 0 ? scrollRect.HorizontalNormalizedPosition : scrollRect.VerticalNormalizedPosition;
            float distance = axis == 0 ? viewCentre.X - box.Center.X : viewCentre.Y - box.Center.Y;
            return Math.Clamp(current - NormalizeScrollDistance(scrollRect, axis, distance), 0f, 1f);
        }

        private static float Along(Vector3 v, int axis) => axis switch
        {
            0 => v.X,
            1 => v.Y,
            _ => v.Z,
        };
    }
}
