/// <summary>The hint button's badge: the balance, or an ad mark when the balance is empty.</summary>
public class HintIconStateView : Behaviour
{
    // Set on the template.
    public GameObject? _countObject;
    public Label? _textMeshProUGUI;
    public GameObject? _adObject;
    public bool _withShowingAd = true;

    public void UpdateState()
    {
        var progress = C.Services.ProgressService;
        if (progress.IsFreeAdLevel())
        {
            _countObject?.SetActive(false);
            _adObject?.SetActive(false);
            return;
        }
        var count = progress.HintsCount;
        if (count > 0)
        {
            _countObject?.SetActive(true);
            if (_textMeshProUGUI != null) _textMeshProUGUI.text = count.ToString();
            _adObject?.SetActive(false);
            return;
        }
        _countObject?.SetActive(false);
        _adObject?.SetActive(_withShowingAd);
    }
}
