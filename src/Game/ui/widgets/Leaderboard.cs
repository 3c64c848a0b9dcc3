using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Norva.Core.Virtulist;
using Norva.Utilities;
using Platform;
using Platform.Audio;
using Platform.UI;

namespace Norva.Core.Test
{
    /// <summary>One leaderboard user read from a JSON object: id, name, avatar address and trophies.</summary>
    public class UserModel : IScrollViewItemModel
    {
        public long userId;
        public string userName;
        public string userAvatarUrl;
        public long userTrophy;
        public JsonObject? data;

        public UserModel(JsonObject? data)
        {
            this.data = data;
            userId = ReadLong(data, "id");
            userName = ReadText(data, "name");
            userAvatarUrl = ReadText(data, "avatar");
            userTrophy = ReadLong(data, "trophy");
        }

        /// <summary>A new model read again from the same JSON object.</summary>
        public UserModel Clone() => new(data);

        /// <summary>Would hand the avatar's address and picture to <paramref name="callbackWhenFinish"/>; this local model has none and never calls back.</summary>
        public void GetUserAvatar(Action<string, Texture2D?>? callbackWhenFinish)
        {
        }

        // A value built in code keeps its own number type, one parsed from text converts: both are asked.
        private static long ReadLong(JsonObject? obj, string name)
        {
            if (obj == null || !obj.TryGetPropertyValue(name, out JsonNode? node) || node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
            {
                return 0L;
            }

            if (v.TryGetValue(out long l))
            {
                return l;
            }

            if (v.TryGetValue(out int i))
            {
                return i;
            }

            return long.TryParse(v.ToJsonString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out l) ? l : 0L;
        }

        private static string ReadText(JsonObject? obj, string name) =>
            obj != null && obj.TryGetPropertyValue(name, out JsonNode? node) && node is JsonValue v
                && v.GetValueKind() == JsonValueKind.String && v.TryGetValue(out string? value)
                ? value
                : string.Empty;
    }
}

namespace Norva.UI.Common
{
    using Norva.Core.Test;

    /// <summary>The leaderboard's virtualised list of users.</summary>
    public class RankList : BaseList<UserModel>
    {
        /// <summary>Sets the gap between the list's bottom edge and its parent's.</summary>
        public void SetViewPortHeight(float value)
        {
            UIRect? rect = UIRect.Of(this);
            if (rect != null)
            {
                rect.OffsetMin = new Vector2(0f, value);
            }
        }

        // Rows keep what they show until they are bound again.
        protected override void OnBeforeRecycleOrDisableViewsHolder(ListItemViewHolder<UserModel> inRecycleBinOrVisible, int newItemIndex)
        {
        }
    }

    /// <summary>One leaderboard row: rank, trophies, name and avatar, with decorations for the top ranks.</summary>
    public class RankItem : ViewHolderComponent<UserModel>
    {
        public const int NameLimit = 12;

        public bool useNewReference;
        public Text? userRank;
        public Text? userTrophy;
        public Text? userName;
        public NorvaTextComponent? Rank;
        public NorvaTextComponent? Trophy;
        public new NorvaTextComponent? Name;
        public Image? avatar;
        public bool useImageForTop;
        public TopRankImage? topRankImage;
        public bool useImageBackgroundForTop;
        public TopRankBackgroundImage? topRankBackGroundImage;
        public bool changeGraphicColorForTop;
        public TopRankColorEffector?[]? topRankColors;
        public bool eventForTop;
        public TopRankEvent? topRankEvents;

        /// <summary>A name longer than twelve characters shows its first ten and "..".</summary>
        public static string ShortName(string? name) => NorvaUtil.Format(name ?? string.Empty, NameLimit, "..");

        public override void UpdateView(int index, UserModel model)
        {
            if (avatar.IsAlive())
            {
                model.GetUserAvatar(SetAvatar);
            }

            string rank = (index + 1).ToString(CultureInfo.InvariantCulture);
            string trophies = NorvaUtil.Format(model.userTrophy);
            string name = ShortName(model.userName);
            if (useNewReference)
            {
                SceneObject? rankObject = Rank?.GetTextObject();
                if (rankObject != null)
                {
                    // Shown again first: a recycled row may have hidden it for a top rank.
                    rankObject.SetActive(true);
                    Rank!.Apply(rank);
                }

                Trophy?.Apply(trophies);
                Name?.Apply(name);
            }
            else
            {
                if (userRank.IsAlive())
                {
                    userRank!.SceneObject.SetActive(true);
                    userRank.Text = rank;
                }

                if (userTrophy.IsAlive())
                {
                    userTrophy!.Text = trophies;
                }

                if (userName.IsAlive())
                {
                    userName!.Text = name;
                }
            }

            if (useImageForTop)
            {
                topRankImage?.Apply(index);
            }

            if (useImageBackgroundForTop)
            {
                topRankBackGroundImage?.Apply(index);
            }

            if (changeGraphicColorForTop && topRankColors != null)
            {
                foreach (TopRankColorEffector? effector in topRankColors)
                {
                    effector?.Apply(index);
                }
            }

            if (eventForTop)
            {
                topRankEvents?.Apply(index);
            }
        }

        private void SetAvatar(string url, Texture2D? picture)
        {
            if (avatar.IsAlive() && picture != null)
            {
                avatar!.Sprite = Sprite.Create(picture);
            }
        }
    }

    /// <summary>The leaderboard panel: the list of users and the player's own row, which an event can hide.</summary>
    public class RankGUI : Component
    {
        public const string ShowEvent = "on_user_rank_show";

        public RankList? list;
        public SceneObject? selfRank;
        public SceneEvent onShow = new();
        public bool autoHideSelf = true;

        private Action<Dictionary<string, object>?>? onRankShow;

        public void Show(List<UserModel> model)
        {
            onShow.Invoke();
            if (selfRank.IsAlive())
            {
                selfRank!.SetActive(true);
            }

            SceneObject.SetActive(true);
            if (list.IsAlive())
            {
                list!.SetItems(model);
                list.ScrollTo(0, 0f, 0f);
            }
        }

        protected override void OnEnable()
        {
            onRankShow ??= OnUserRankShow;
            EventDispatcher.RegisterListener(ShowEvent, onRankShow);
        }

        protected override void OnDisable()
        {
            if (onRankShow != null)
            {
                EventDispatcher.RemoveListener(ShowEvent, onRankShow);
            }
        }

        private void OnUserRankShow(Dictionary<string, object>? data)
        {
            if (!autoHideSelf || !selfRank.IsAlive())
            {
                return;
            }

            // A post without parameters, or without a boolean "is_show", counts as not shown.
            bool isShow = data != null && data.TryGetValue("is_show", out object? value) && value is true;
            selfRank!.SetActive(!isShow);
        }
    }

    /// <summary>A button that fills the leaderboard with a hundred generated sample users.</summary>
    public class RankButton : Component, IPointerClickHandler
    {
        public const int SampleCount = 100;

        public AudioClip? interactSound;
        public RankGUI? rankGUI;

        public virtual void OnPointerClick(PointerEventData eventData)
        {
            if (interactSound != null)
            {
                SoundManager.PlayMusic(interactSound);
            }

            Process();
        }

        /// <summary>Fills the leaderboard with the sample users, without the click sound.</summary>
        public void Process()
        {
            var models = new List<UserModel>(SampleCount);
            for (int i = 0; i < SampleCount; i++)
            {
                var user = new JsonObject
                {
                    ["id"] = i,
                    ["name"] = "UserName " + i.ToString(CultureInfo.InvariantCulture),
                    ["avatar"] = string.Empty,
                    ["trophy"] = 100,
                    ["status"] = 0,
                };
                models.Add(new UserModel(user));
            }

            if (rankGUI.IsAlive())
            {
                rankGUI!.Show(models);
            }
        }
    }

    /// <summary>A chat panel placeholder: enabling and disabling it does nothing.</summary>
    public class ActiveChat : Component
    {
        protected override void OnEnable()
        {
        }

        protected override void OnDisable()
        {
        }
    }
}
