namespace Bombard.Ads;

/// <summary>
/// A form that shows the "no video" notice: the main form, the failure panel and the special-bullet menu each
/// show it with a title and a reason when the video asked for from them cannot be played.
/// </summary>
public interface IAdTipForm
{
    void NoPlayAds(string str1, string str2);
}
