/*
 * Names what PictureCodec.Detect recognises and what its Encode can be asked for.
 */
namespace RuvevEzarKicking.Platform.Codecs;

public enum PictureFormat
{
    Unknown,
    Png,
    Jpeg,
}
