using System.Globalization;
using Stationhouse.Game.Economy;
using Stationhouse.Game.Services;
using Stationhouse.Platform;
using Stationhouse.Platform.UI;

namespace Stationhouse.Game.Rewards;

/// <summary>
/// The reward pack's pop-up: offers the balance rounded down to a multiple of 250 (at least 250) for
/// watching a rewarded video. Only a video watched to the end pays, and then the pack goes away.
/// </summary>
public sealed class RewardMenu : Component
{
    public const int RewardStep = 250;

    public Button? _closeButton;
    public Button? _claimButton;
    public TextLabel? _amountText;

    private AdsManager? _adsManager;
    private CashManager? _cashManager;
    private RewardPack? _rewardPack;
    private int _rewardAmount;

    /// <summary>The amount offered now.</summary>
    public int RewardAmount => _rewardAmount;

    /// <summary>The balance rounded down to a multiple of 250, and 250 where that leaves nothing.</summary>
    public static int RewardFor(int balance)
    {
        int amount = balance / RewardStep * RewardStep;
        return amount > 0 ? amount : RewardStep;
    }

    protected override void Start()
    {
        FindCollaborators();
        if (_adsManager is null) Log.Warning($"RewardMenu on '{GameObject.Path}': no ads manager in the scene; claiming does nothing.");
        if (_cashManager is null) Log.Warning($"RewardMenu on '{GameObject.Path}': no wallet in the scene; claiming does nothing.");
        EvaluateReward();
    }

    // The menu is first shown before its first frame has run: the amount on screen and a claim in
    // that frame need the wallet and the ads front already.
    protected override void OnEnable()
    {
        FindCollaborators();
        _closeButton?.OnClick.AddListener(HandleClose);
        _claimButton?.OnClick.AddListener(HandleClaimClick);
        EvaluateReward();
    }

    private void FindCollaborators()
    {
        _adsManager ??= FindFirstObjectOfType<AdsManager>();
        _cashManager ??= FindFirstObjectOfType<CashManager>();
        _rewardPack ??= GetComponentInParent<RewardPack>(includeInactive: true);
    }

    protected override void OnDisable()
    {
        _closeButton?.OnClick.RemoveAllListeners();
        _claimButton?.OnClick.RemoveAllListeners();
    }

    private void EvaluateReward()
    {
        if (_cashManager is null) return;
        _rewardAmount = RewardFor(_cashManager.AvailableFunds);
        if (_amountText is not null) _amountText.Text = "+" + _rewardAmount.ToString(CultureInfo.InvariantCulture);
    }

    public void HandleClaimClick()
    {
        if (_adsManager is null || _cashManager is null) return;
        var wallet = _cashManager;
        _adsManager.ShowRewardedVideo(() =>
        {
            wallet.AddFunds(_rewardAmount);
            _rewardPack?.ResetReward();
            HandleClose();
        });
    }

    public void HandleClose() => GameObject.SetActive(false);
}
