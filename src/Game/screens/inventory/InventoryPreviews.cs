/*
 * Shows the item being looked at on the lobby character or as a model, with one preview class per
 * item kind. Each class names the inventory whose equipped item is previewed on enable, and its
 * OnPreview is called by the base Preview once the id is stored and the listeners are told. Bodies
 * and heads change the mesh and colour of a lasting renderer through OutfitPreview. Guns, mini-mes
 * and vehicles go through ModelPreview, which destroys the old copy and returns the new one, so
 * the result must be kept in currentObject for the next call.
 */
using System.Numerics;
using DunVortle.Shoot;
using Platform;
using Platform.Rendering;
using Platform.Tweening;

namespace DunVortle.UI
{
    /// <summary>Previews a body on the lobby character's body renderer.</summary>
    public class BodyPreview : InventoryItemPreview<PlayerBody>
    {
        public MeshRenderer? renderer;

        public override PlayerInventory inventory => UserData.Body;

        public override void OnPreview(PlayerBody item) => OutfitPreview.Dress(renderer, item);
    }

    /// <summary>Previews a head on the lobby character's head renderer.</summary>
    public class HeadPreview : InventoryItemPreview<PlayerHead>
    {
        public MeshRenderer? renderer;

        public override PlayerInventory inventory => UserData.Head;

        public override void OnPreview(PlayerHead item) => OutfitPreview.Dress(renderer, item);
    }

    /// <summary>Previews a gun as a model popping up, with the gun's stats.</summary>
    public class GunPreview : InventoryItemPreview<PlayerGun>
    {
        public Transform? previewParent;
        public GunStats? stats;
        public SceneObject? currentObject;
        public float scaleUpDuration = 0.25f;

        public override PlayerInventory inventory => UserData.Gun;

        public override void OnPreview(PlayerGun item)
        {
            currentObject = ModelPreview.PopUp(currentObject, item.previewObject, previewParent, scaleUpDuration);
            // The stats come from the item's own object, not from the preview copy; the model is
            // swapped first, so it shows even when no stats can be read.
            CharacterGun? gun = item.GetItem()?.GetComponent<CharacterGun>();
            if (gun == null)
            {
                Log.Warning("The gun " + item.id + " has no gun to read its stats from", this);
                return;
            }

            stats?.SetStats(gun.magazineSize, gun.reloadTime, gun.powerRating);
        }
    }

    /// <summary>Previews a mini-me as a model popping up.</summary>
    public class MiniMePreview : InventoryItemPreview<PlayerMiniMe>
    {
        public Transform? previewParent;
        public SceneObject? currentObject;
        public float scaleUpDuration = 0.25f;

        public override PlayerInventory inventory => UserData.MiniMe;

        public override void OnPreview(PlayerMiniMe item) =>
            currentObject = ModelPreview.PopUp(currentObject, item.previewObj, previewParent, scaleUpDuration);
    }

    /// <summary>Previews a vehicle as a model popping up.</summary>
    public class VehiclePreview : InventoryItemPreview<PlayerVehicle>
    {
        public Transform? previewParent;
        public SceneObject? currentObject;
        public float scaleUpDuration = 0.25f;

        public override PlayerInventory inventory => UserData.Vehicle;

        public override void OnPreview(PlayerVehicle item) =>
            currentObject = ModelPreview.PopUp(currentObject, item.previewObject, previewParent, scaleUpDuration);
    }

    internal static class OutfitPreview
    {
        public static void Dress(MeshRenderer? renderer, PlayerOutfit item)
        {
            if (!renderer.IsAlive())
            {
                return;
            }

            renderer!.Mesh = item.GetItem();
            // The renderer keeps its colour between items, so an outfit without one takes the
            // default, or the previous outfit's colour would stay; with neither set, the colour is
            // left alone.
            Color? colour = item.material ?? GameConstants.Instance?.CHARACTER_DEFAULT_MATERIAL;
            if (colour.HasValue)
            {
                renderer.Color = colour.Value;
            }
        }
    }

    internal static class ModelPreview
    {
        /// <summary>Replaces the shown model by a copy of <paramref name="template"/> that grows from nothing to its own scale.</summary>
        public static SceneObject? PopUp(SceneObject? current, Template? template, Transform? parent, float duration)
        {
            // The old copy goes before the template is checked, so an item without a template
            // leaves the preview empty and the caller holding null.
            if (current.IsAlive())
            {
                Objects.Destroy(current);
            }

            if (template == null)
            {
                return null;
            }

            SceneObject copy = Objects.Instantiate(template, parent);
            // The scale must be read before it is zeroed, as it is the tween's target: a copy at 2
            // drops to 0, grows slightly past 2 and settles there.
            Vector3 scale = copy.Transform.LocalScale;
            copy.Transform.LocalScale = Vector3.Zero;
            copy.Transform.ScaleTo(scale, duration).SetEase(Ease.OutBack);
            return copy;
        }
    }
}
