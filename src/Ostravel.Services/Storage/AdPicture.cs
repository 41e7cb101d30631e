/*
 * Carries a stored ad's picture bytes with their content type.
 */
namespace Ostravel.Services.Storage;

public sealed record AdPicture(byte[] Bytes, string ContentType);
