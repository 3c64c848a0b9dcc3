using Platform;
using Platform.Feedback;

namespace Norva.Base;

/// <summary>The feedback library's sound manager under the maker's namespace, up before ordinary components.</summary>
[StartOrder(-999)]
public class NorvaFxSoundManager : FeedbackSoundManager
{
}
