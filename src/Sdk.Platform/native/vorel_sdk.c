/*
 * VorelSDK native library of the emulated device.
 *
 * The host registers four functions at start-up: attach and detach of the calling thread to its Java VM,
 * showing an ad, and delivering a text message to a named scene object. Ads are shown by the host; when one
 * ends the host reports it back here, and this library signs the ad's callback key and sends the result.
 */
#include <pthread.h>
#include <stdint.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

#include "vorel_keys.h"

#define VOREL_EXPORT __attribute__((visibility("default")))

typedef int32_t (*vorel_attach_fn)(void);
typedef void (*vorel_detach_fn)(void);
typedef void (*vorel_show_ad_fn)(int64_t ad_id, int32_t type, const char *union_id, const char *pname);
typedef void (*vorel_send_message_fn)(const char *object, const char *method, const char *message);

struct pending_ad {
    int64_t id;
    int32_t type;
    char *index;
    struct pending_ad *next;
};

static pthread_mutex_t g_lock = PTHREAD_MUTEX_INITIALIZER;
static vorel_attach_fn g_attach;
static vorel_detach_fn g_detach;
static vorel_show_ad_fn g_show_ad;
static vorel_send_message_fn g_send_message;
static struct pending_ad *g_pending;
static int64_t g_next_ad_id;

#define COUNT(table) ((int32_t)(sizeof(table) / sizeof((table)[0])))

static uint8_t low_byte(int32_t x) { return (uint8_t)((uint32_t)x & 0xFFu); }

/* Adds as 32-bit two's-complement integers wrap, so both sides of the check agree on every table. */
static int32_t add32(int32_t a, int32_t b) { return (int32_t)((uint32_t)a + (uint32_t)b); }

static void sign_bytes(const uint8_t *b, int32_t n, uint8_t *o)
{
    const int32_t n1 = COUNT(VOREL_AD_KEY1), n2 = COUNT(VOREL_AD_KEY2), n3 = COUNT(VOREL_AD_KEY3), n4 = COUNT(VOREL_AD_KEY4);
    int32_t acc = 0, c = 0, j, i, k;
    int run4 = 1;

    for (j = 0; j < n; j++) {
        acc = add32(acc, b[j]) % n1;
        o[j] = b[j] ^ low_byte(VOREL_AD_KEY1[acc]);
    }
    int left_early = 0;
    for (i = n - 1; i >= 0; i--) {
        acc = add32(acc, o[i]) % n2;
        o[i] = o[i] ^ low_byte(VOREL_AD_KEY2[acc]);
        if (i == 3) {
            left_early = 1;
            break;
        }
    }
    if (left_early) {
        run4 = 0;
        for (j = n4 - 1; j >= 0; j--) {
            o[c % n] = o[c % n] ^ low_byte(VOREL_AD_KEY4[j]);
            c++;
            if (j == 2) {
                run4 = 1;
                break;
            }
        }
    }
    if (run4 && n > 0) {
        for (k = 0; k < n3; k++) {
            acc = add32(acc, VOREL_AD_KEY3[k]) % n3;
            int32_t p = add32(c, k) % n;
            o[p] = o[p] ^ low_byte(VOREL_AD_KEY3[acc]);
        }
    }
}

static const char BASE64[] = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";

static int32_t base64_length(int32_t n) { return ((n + 2) / 3) * 4; }

static void base64(const uint8_t *in, int32_t n, char *out)
{
    int32_t i, w = 0;
    for (i = 0; i + 2 < n; i += 3) {
        uint32_t v = ((uint32_t)in[i] << 16) | ((uint32_t)in[i + 1] << 8) | in[i + 2];
        out[w++] = BASE64[(v >> 18) & 63];
        out[w++] = BASE64[(v >> 12) & 63];
        out[w++] = BASE64[(v >> 6) & 63];
        out[w++] = BASE64[v & 63];
    }
    if (n - i == 1) {
        uint32_t v = (uint32_t)in[i] << 16;
        out[w++] = BASE64[(v >> 18) & 63];
        out[w++] = BASE64[(v >> 12) & 63];
        out[w++] = '=';
        out[w++] = '=';
    } else if (n - i == 2) {
        uint32_t v = ((uint32_t)in[i] << 16) | ((uint32_t)in[i + 1] << 8);
        out[w++] = BASE64[(v >> 18) & 63];
        out[w++] = BASE64[(v >> 12) & 63];
        out[w++] = BASE64[(v >> 6) & 63];
        out[w++] = '=';
    }
    out[w] = '\0';
}

/* The Base64 signature of a callback key, as a new text the caller frees; NULL when out of memory. */
static char *sign_key(const char *key)
{
    int32_t n = (int32_t)strlen(key);
    uint8_t *o = malloc(n > 0 ? (size_t)n : 1);
    char *text = malloc((size_t)base64_length(n) + 1);
    if (o == NULL || text == NULL) {
        free(o);
        free(text);
        return NULL;
    }
    sign_bytes((const uint8_t *)key, n, o);
    base64(o, n, text);
    free(o);
    return text;
}

VOREL_EXPORT void Vorel_host_register(vorel_attach_fn attach, vorel_detach_fn detach, vorel_show_ad_fn show_ad,
                                      vorel_send_message_fn send_message)
{
    pthread_mutex_lock(&g_lock);
    g_attach = attach;
    g_detach = detach;
    g_show_ad = show_ad;
    g_send_message = send_message;
    pthread_mutex_unlock(&g_lock);
}

VOREL_EXPORT int32_t Vorel_env_attach(void)
{
    vorel_attach_fn attach = g_attach;
    return attach == NULL ? 0 : attach();
}

VOREL_EXPORT void Vorel_env_detach(void)
{
    vorel_detach_fn detach = g_detach;
    if (detach != NULL) {
        detach();
    }
}

VOREL_EXPORT void Vorel_ad_show(int32_t type, const char *unionId, const char *pname, const char *index)
{
    struct pending_ad *ad = malloc(sizeof *ad);
    const char *key = index == NULL ? "" : index;
    if (ad == NULL) {
        return;
    }
    ad->index = malloc(strlen(key) + 1);
    if (ad->index == NULL) {
        free(ad);
        return;
    }
    strcpy(ad->index, key);
    ad->type = type;
    pthread_mutex_lock(&g_lock);
    ad->id = ++g_next_ad_id;
    ad->next = g_pending;
    g_pending = ad;
    vorel_show_ad_fn show = g_show_ad;
    pthread_mutex_unlock(&g_lock);
    if (show != NULL) {
        show(ad->id, type, unionId, pname);
    }
}

/* The host tells that an ad has ended: result 1 watched, anything else not. Answers 0 for an unknown ad. */
VOREL_EXPORT int32_t Vorel_ad_finished(int64_t ad_id, int32_t result)
{
    struct pending_ad **link, *ad = NULL;
    pthread_mutex_lock(&g_lock);
    for (link = &g_pending; *link != NULL; link = &(*link)->next) {
        if ((*link)->id == ad_id) {
            ad = *link;
            *link = ad->next;
            break;
        }
    }
    vorel_send_message_fn send = g_send_message;
    pthread_mutex_unlock(&g_lock);
    if (ad == NULL) {
        return 0;
    }
    char *signature = sign_key(ad->index);
    if (signature != NULL && send != NULL) {
        size_t size = strlen(ad->index) + strlen(signature) + 32;
        char *message = malloc(size);
        if (message != NULL) {
            snprintf(message, size, "%s,%d,%s,%s", result == 1 ? "1" : "0", (int)ad->type, ad->index, signature);
            send("VorelSDK", "OnAdCallback", message);
            free(message);
        }
    }
    free(signature);
    free(ad->index);
    free(ad);
    return 1;
}

/* Writes the signature of key into out; answers its length, or -1 when out is too small. */
VOREL_EXPORT int32_t Vorel_sign_key(const char *key, char *out, int32_t out_size)
{
    char *signature = sign_key(key == NULL ? "" : key);
    int32_t length;
    if (signature == NULL) {
        return -1;
    }
    length = (int32_t)strlen(signature);
    if (out == NULL || out_size <= length) {
        free(signature);
        return -1;
    }
    memcpy(out, signature, (size_t)length + 1);
    free(signature);
    return length;
}
