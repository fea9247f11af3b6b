using Pitwall.Engine;
using Pitwall.Engine.Tweening;

namespace Pitwall.Client.Economy.Tweets;

/// <summary>A tweet card dialog with the tweet dialog's defaults and nothing of its own.</summary>
public class TweetPopup : UIDialogBox
{
    public TweetPopup()
    {
        m_CanBeClosedWithBackButton = true;
        m_TransitionShow = true;
        m_TransitionTime = 0.5f;
        m_TransitionEase = EaseCurve.OutBack;
    }

    public override void BuildView(GameObject root) => MetaDialogViews.CloseButton(this, root);
}
