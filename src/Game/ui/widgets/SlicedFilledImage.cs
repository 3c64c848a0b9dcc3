using System.Numerics;
using Platform;
using Platform.UI;

namespace Norva.BattleText
{
    /// <summary>
    /// A nine-sliced sprite filled part-way in one direction, so a bar with rounded ends keeps its ends whole at
    /// every fill level. Its pointer test takes touches exactly where it draws, as far as the sprite's alpha allows.
    /// </summary>
    public partial class SlicedFilledImage : Graphic, ILayoutElement, IPointerHitFilter
    {
        /// <summary>The side the fill grows from: from the left edge rightwards, from the right edge, from the bottom, from the top.</summary>
        public enum FillDirection
        {
            Right = 0,
            Left = 1,
            Up = 2,
            Down = 3,
        }

        // The corners of one cell and the slice lines of the mesh being built, shared by every image.
        private static readonly Vector2[] s_Vertices = new Vector2[4];
        private static readonly Vector2[] s_UVs = new Vector2[4];
        private static readonly Vector2[] s_SlicedVertices = new Vector2[4];
        private static readonly Vector2[] s_SlicedUVs = new Vector2[4];
        private static readonly List<SlicedFilledImage> m_TrackedTexturelessImages = new();
        private static bool s_Initialized;

        public Sprite? m_Sprite;
        public FillDirection m_FillDirection = FillDirection.Right;
        public float m_FillAmount = 1f;
        public bool m_FillCenter = true;
        public float m_PixelsPerUnitMultiplier = 1f;
        public Sprite? m_OverrideSprite;
        public bool m_Tracked;

        static SlicedFilledImage() => Runtime.AfterReset += m_TrackedTexturelessImages.Clear;

        public Sprite? sprite
        {
            get => m_Sprite;
            set
            {
                if (SetPropertyUtility.SetClass(ref m_Sprite, value))
                {
                    SetAllDirty();
                    TrackImage();
                }
            }
        }

        /// <summary>Shown instead of <see cref="sprite"/> while set; reading it gives the sprite actually shown.</summary>
        public Sprite? overrideSprite
        {
            get => m_OverrideSprite ?? m_Sprite;
            set
            {
                if (SetPropertyUtility.SetClass(ref m_OverrideSprite, value))
                {
                    SetAllDirty();
                    TrackImage();
                }
            }
        }

        public FillDirection fillDirection
        {
            get => m_FillDirection;
            set
            {
                if (SetPropertyUtility.SetStruct(ref m_FillDirection, value))
                {
                    SetVerticesDirty();
                }
            }
        }

        public float fillAmount
        {
            get => m_FillAmount;
            set
            {
                if (SetPropertyUtility.SetStruct(ref m_FillAmount, Math.Clamp(value, 0f, 1f)))
                {
                    SetVerticesDirty();
                }
            }
        }

        public bool fillCenter
        {
            get => m_FillCenter;
            set
            {
                if (SetPropertyUtility.SetStruct(ref m_FillCenter, value))
                {
                    SetVerticesDirty();
                }
            }
        }

        public float pixelsPerUnitMultiplier
        {
            get => m_PixelsPerUnitMultiplier;
            set => m_PixelsPerUnitMultiplier = MathF.Max(value, 0.01f);
        }

        /// <summary>Touches on pixels with a lower alpha pass through; 0 takes every touch on the rectangle.</summary>
        public float alphaHitTestMinimumThreshold { get; set; }

        /// <summary>Sprite pixels per canvas unit.</summary>
        public float pixelsPerUnit
        {
            get
            {
                float spritePpu = overrideSprite?.PixelsPerUnit ?? 100f;
                float reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
                return spritePpu * m_PixelsPerUnitMultiplier / (reference > 0f ? reference : 100f);
            }
        }

        public bool hasBorder => overrideSprite is { } s && s.Border.LengthSquared() > 0f;

        public override Texture2D MainTexture => overrideSprite != null
            ? overrideSprite.Texture ?? Texture2D.WhiteTexture
            : Material.MainTexture ?? Texture2D.WhiteTexture;

        public override Material DefaultMaterial => overrideSprite?.AlphaTexture != null ? Material.DefaultUISplitAlpha : Material.DefaultUI;

        public float MinWidth => 0f;

        public float PreferredWidth => overrideSprite is { } s ? s.MinSize.X / pixelsPerUnit : 0f;

        public float FlexibleWidth => -1f;

        public float MinHeight => 0f;

        public float PreferredHeight => overrideSprite is { } s ? s.MinSize.Y / pixelsPerUnit : 0f;

        public float FlexibleHeight => -1f;

        public int LayoutPriority => 0;

        public void CalculateLayoutInputHorizontal()
        {
        }

        public void CalculateLayoutInputVertical()
        {
        }

        /// <summary>Waits for an atlas when the sprite shown has no texture yet; an image is listed once.</summary>
        public void TrackImage()
        {
            Sprite? s = overrideSprite;
            if (s == null || s.Texture != null)
            {
                return;
            }

            if (!s_Initialized)
            {
                SpriteAtlasManager.AtlasRegistered += RebuildImage;
                s_Initialized = true;
            }

            if (!m_Tracked)
            {
                m_TrackedTexturelessImages.Add(this);
                m_Tracked = true;
            }
        }

        public void UnTrackImage()
        {
            m_TrackedTexturelessImages.Remove(this);
            m_Tracked = false;
        }

        /// <summary>Rebuilds in full every waiting image whose sprite the new atlas serves, and stops waiting for it.</summary>
        public static void RebuildImage(SpriteAtlas atlas)
        {
            for (int i = m_TrackedTexturelessImages.Count - 1; i >= 0; i--)
            {
                SlicedFilledImage image = m_TrackedTexturelessImages[i];
                if (!image.IsAlive())
                {
                    m_TrackedTexturelessImages.RemoveAt(i);
                    continue;
                }

                if (atlas.CanBindTo(image.overrideSprite))
                {
                    image.SetAllDirty();
                    m_TrackedTexturelessImages.RemoveAt(i);
                    image.m_Tracked = false;
                }
            }
        }

        /// <summary>Whether the image is waiting for an atlas.</summary>
        public static bool IsTracked(SlicedFilledImage image) => m_TrackedTexturelessImages.Contains(image);

        /// <summary>How many images are waiting for an atlas.</summary>
        public static int TrackedCount => m_TrackedTexturelessImages.Count;

        public void OnBeforeSerialize()
        {
        }

        public void OnAfterDeserialize() => m_FillAmount = Math.Clamp(m_FillAmount, 0f, 1f);

        protected override void OnCreate()
        {
            OnAfterDeserialize();
            m_PixelsPerUnitMultiplier = MathF.Max(m_PixelsPerUnitMultiplier, 0.01f);
            base.OnCreate();
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            TrackImage();
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            if (m_Tracked)
            {
                UnTrackImage();
            }
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();

            // A disabled image can still be waiting when it goes: a sprite set while disabled tracks it.
            if (m_Tracked)
            {
                UnTrackImage();
            }
        }

        protected override void UpdateMaterial()
        {
            base.UpdateMaterial();
            Sprite? s = overrideSprite;
            if (s == null)
            {
                AlphaTexture = null;
            }
            else if (s.AlphaTexture != null)
            {
                AlphaTexture = s.AlphaTexture;
            }
        }

        /// <summary>Stores a new value and reports whether it differs from the old one.</summary>
        public static class SetPropertyUtility
        {
            public static bool SetClass<T>(ref T? currentValue, T? newValue)
                where T : class
            {
                if ((currentValue == null && newValue == null) || (currentValue != null && currentValue.Equals(newValue)))
                {
                    return false;
                }

                currentValue = newValue;
                return true;
            }

            public static bool SetStruct<T>(ref T currentValue, T newValue)
                where T : struct
            {
                if (EqualityComparer<T>.Default.Equals(currentValue, newValue))
                {
                    return false;
                }

                currentValue = newValue;
                return true;
            }
        }
    }
}
