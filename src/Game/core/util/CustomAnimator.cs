using Platform;
using Platform.Animation;

namespace Norva.Utilities;

public static class CustomAnimator
{
    /// <summary>Seconds of the first clip of that exact name in the animator's controller; 0 (with an error) when there is none.</summary>
    public static float GetAnimationLength(Animator animator, string animationName)
    {
        AnimatorController? controller = animator.IsAlive() ? animator.Controller : null;
        if (controller != null)
        {
            foreach (AnimationClip clip in controller.Clips)
            {
                if (clip.Name == animationName)
                {
                    return clip.Length;
                }
            }
        }

        string owner = animator.IsAlive() ? animator.SceneObject.ToString() : "null";
        Log.Error("Dont exist " + animationName + " in animator of " + owner);
        return 0f;
    }
}
