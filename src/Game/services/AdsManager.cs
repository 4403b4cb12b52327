public class AdsManager : Singleton<AdsManager>
{
}
