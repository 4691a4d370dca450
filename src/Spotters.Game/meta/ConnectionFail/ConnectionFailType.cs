/*
 * Tells the connection-failure notice which failure it reports; only a picture's failure is
 * tracked on opening.
 */
namespace Spotters.Game.Meta.ConnectionFail;

public enum ConnectionFailType
{
    ShopFail = 0,
    ImageDownloadFail = 1,
}
