/*
 * Decorates a leaderboard row according to its zero-based position, with separate pieces for a
 * picture, a background, a graphic's colour and events. Each piece is configured through its
 * fields and driven by one Apply call with the row's index; the pieces hold no references to one
 * another and can be applied in any order. An index inside a piece's array selects the entry at
 * that index, and any other index, negative ones included, falls back to a default.
 */
using Norva.Utilities;
using Platform;
using Platform.UI;

namespace Norva.UI.Common
{
    /// <summary>The picture beside a top rank, in place of or beside its number.</summary>
    [Serializable]
    public class TopRankImage
    {
        public bool hideRankWhenTop = true;
        public bool useNewReference;
        public Text? userRank;
        public NorvaTextComponent? Rank;
        public Image? rankImage;
        public Sprite? defaultTopImage;
        public Sprite?[]? topImage;

        public void Apply(int index)
        {
            // Hidden first, so that a row with neither a matching entry nor a default ends up
            // without a picture.
            if (rankImage.IsAlive())
            {
                rankImage!.SceneObject.SetActive(false);
            }

            // A matching entry wins over the default even when it is null. The rank text is
            // touched in this branch only, so the default picture appears beside the number.
            if (topImage != null && index >= 0 && index < topImage.Length)
            {
                if (hideRankWhenTop)
                {
                    HideRankText();
                }

                Show(topImage[index]);
            }
            else if (defaultTopImage != null)
            {
                Show(defaultTopImage);
            }
        }

        private void HideRankText()
        {
            // The flag alone decides which text is hidden: when it is set, userRank is ignored
            // even if Rank is null.
            if (useNewReference)
            {
                Rank?.GetTextObject()?.SetActive(false);
            }
            else if (userRank.IsAlive())
            {
                userRank!.SceneObject.SetActive(false);
            }
        }

        private void Show(Sprite? sprite)
        {
            if (rankImage.IsAlive())
            {
                rankImage!.SceneObject.SetActive(true);
                rankImage.Sprite = sprite;
            }
        }
    }

    /// <summary>The background sprite and colour of a row by its rank.</summary>
    [Serializable]
    public class TopRankBackgroundImage
    {
        public Image? rankBackGround;
        public bool changeBackGroundImage = true;
        public Sprite? defaultRankBackGroundImage;
        public Sprite?[]? rankBackGroundTopImage;
        public bool changeBackGroundColor;
        public Color[]? rankBackGroundTopColor;
        public Color defaultRankBackGroundColor = Color.White;

        public void Apply(int index)
        {
            if (!rankBackGround.IsAlive())
            {
                return;
            }

            if (changeBackGroundImage)
            {
                // With three sprites, index 2 takes the third one, while 3 and -1 take the
                // default.
                rankBackGround!.Sprite = TopRank.IsTop(rankBackGroundTopImage, index) ? rankBackGroundTopImage![index] : defaultRankBackGroundImage;
            }

            if (changeBackGroundColor)
            {
                rankBackGround!.Color = TopRank.IsTop(rankBackGroundTopColor, index) ? rankBackGroundTopColor![index] : defaultRankBackGroundColor;
            }
        }
    }

    /// <summary>The colour of one graphic of a row by its rank.</summary>
    [Serializable]
    public class TopRankColorEffector
    {
        public Graphic? target;
        public Color[]? topColors;
        public Color defaultColor = Color.White;

        public void Apply(int index)
        {
            if (target.IsAlive())
            {
                target!.Color = TopRank.IsTop(topColors, index) ? topColors![index] : defaultColor;
            }
        }
    }

    /// <summary>Event lists raised for a row by its rank.</summary>
    [Serializable]
    public class TopRankEvent
    {
        public SceneEvent?[]? topEvents;
        public SceneEvent defaultEvent = new();

        public void Apply(int index)
        {
            if (TopRank.IsTop(topEvents, index))
            {
                // A null entry raises nothing; it does not fall through to the default event.
                topEvents![index]?.Invoke();
            }
            else
            {
                defaultEvent?.Invoke();
            }
        }
    }

    /// <summary>
    /// The null test comes first so that an unassigned array counts as having no top positions.
    /// </summary>
    internal static class TopRank
    {
        // An array of n decorations covers the positions 0 to n - 1.
        public static bool IsTop<T>(T[]? values, int index) => values != null && index >= 0 && index < values.Length;
    }
}
